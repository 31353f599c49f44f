namespace Verbora.Engine.Tests.Networking;

/// <summary>Plays the frame loop's part for requests: runs the main-thread queue until a condition holds.</summary>
internal static class FramePump
{
    /// <param name="seconds">Only bounds a hang: generous, so a loaded machine never reaches it.</param>
    public static void Until(Func<bool> condition, string what, int seconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            MainThread.Drain();
            if (condition()) return;
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"Gave up waiting for: {what}");
            MainThread.WaitForWork(20);
        }
    }
}
