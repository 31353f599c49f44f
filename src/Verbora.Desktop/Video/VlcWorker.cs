using System.Collections.Concurrent;
using Verbora.Engine;

namespace Verbora.Desktop.Video;

/// <summary>
/// The one thread that calls libvlc. libvlc must not be called from inside its own event and picture threads
/// (stopping there deadlocks), and some calls block (stop joins the decoder), so the frame loop only queues work here.
/// </summary>
internal sealed class VlcWorker : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;

    public VlcWorker()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "libvlc calls" };
        _thread.Start();
    }

    /// <summary>Runs the action after everything queued before it; a fault is logged and the next action runs.</summary>
    public void Post(Action action)
    {
        try { _work.Add(action); }
        catch (InvalidOperationException) { }   // closing: nothing more runs
    }

    private void Run()
    {
        foreach (var action in _work.GetConsumingEnumerable())
        {
            try { action(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>Runs what is queued, then ends the thread (waits up to the time-out).</summary>
    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(5));
    }
}
