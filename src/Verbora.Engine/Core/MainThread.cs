using System.Collections.Concurrent;

namespace Verbora.Engine;

/// <summary>
/// Work finished on other threads (HTTP, decoding) is queued here and run on the main thread
/// at the start of the next frame, so components never need a lock.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();
    private static int _pending;

    /// <summary>Queues an action for the start of the next frame. Safe from any thread.</summary>
    public static void Post(Action action)
    {
        Interlocked.Increment(ref _pending);
        Queue.Enqueue(action);
        Signal.Set();
    }

    private static readonly ManualResetEventSlim Signal = new(false);

    /// <summary>Blocks until something is posted or the time-out passes (hosts waiting on I/O, never game timing).</summary>
    public static bool WaitForWork(int millisecondsTimeout)
    {
        if (!Queue.IsEmpty) return true;
        var got = Signal.Wait(millisecondsTimeout);
        Signal.Reset();
        return got || !Queue.IsEmpty;
    }

    /// <summary>Whether work is posted and waits for the next frame.</summary>
    public static bool HasQueued => !Queue.IsEmpty;

    /// <summary>Work posted but not yet run, plus work still running elsewhere that promised to post.</summary>
    public static int Pending => Volatile.Read(ref _pending) + Volatile.Read(ref _inFlight);

    private static int _inFlight;

    /// <summary>Marks background work that will post its result later (lets hosts wait for it).</summary>
    public static void BeginBackgroundWork() => Interlocked.Increment(ref _inFlight);

    public static void EndBackgroundWork() => Interlocked.Decrement(ref _inFlight);

    /// <summary>Runs every queued action; called by the frame loop.</summary>
    internal static void Drain()
    {
        while (Queue.TryDequeue(out var action))
        {
            Interlocked.Decrement(ref _pending);
            try { action(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    internal static void Clear()
    {
        while (Queue.TryDequeue(out _)) Interlocked.Decrement(ref _pending);
    }
}
