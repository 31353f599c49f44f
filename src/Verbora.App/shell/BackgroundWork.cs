using Verbora.Engine;

namespace Verbora.App.Shell;

/// <summary>Ends work begun with <see cref="MainThread.BeginBackgroundWork"/>: its result goes to the main thread,
/// and the work counts as done at once, so a result dropped with its scene never leaves the count behind.</summary>
public static class BackgroundWork
{
    public static void Finish(Action onMainThread)
    {
        MainThread.Post(onMainThread);
        MainThread.EndBackgroundWork();
    }
}
