/*
 * Runs iterator methods as routines that advance one yield at a time on the frame loop. Start
 * steps a new routine at once and keeps it in the running list; ResumeFrame and ResumeEndOfFrame
 * later step those whose wait is over. Step records in the Coroutine what it waits for, and
 * IsWaiting reads that back. Stopping only marks a routine done and takes it off its owner's list;
 * the next resume pass drops it from the running list.
 */
using System.Collections;

namespace Verbora.Engine;

/// <summary>A running step-by-step routine, owned by the component that started it.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Component owner;
    /// <summary>
    /// The innermost nested iterator is on top; the routine is finished when the stack runs empty.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal object? waitingOn;
    internal float resumeAt;
    internal bool atEndOfFrame;
    internal int lastStepFrame = -1;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    /// <summary>The routine has ended: finished, stopped or stopped by its owner's deactivation.</summary>
    public bool isDone { get; private set; }

    internal void Stop()
    {
        // Makes a second call harmless, which matters because a routine may stop itself in the
        // middle of Step.
        if (isDone) return;
        isDone = true;
        stack.Clear();
        waitingOn = null;
        owner.coroutines?.Remove(this);
    }
}

/// <summary>Schedules routines on the frame loop: next frame, seconds, end of frame, custom waits.</summary>
internal sealed class CoroutineScheduler
{
    private readonly List<Coroutine> _running = new();
    /// <summary>
    /// Walked in place of the running list, because a step may start routines that add to that
    /// list.
    /// </summary>
    private readonly List<Coroutine> _snapshot = new();

    public int Count => _running.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        // The caller still gets a Coroutine, already done, so another routine that yields on it
        // does not hang.
        if (!owner.gameObject.activeInHierarchy || owner.isDestroyed)
        {
            Debug.LogWarning($"Coroutine couldn't be started because '{owner.gameObject.name}' is inactive.");
            c.Stop();
            return c;
        }
        (owner.coroutines ??= new List<Coroutine>()).Add(c);
        _running.Add(c);
        Step(c);
        return c;
    }

    /// <summary>Resumes every routine whose wait is over (not the end-of-frame ones).</summary>
    public void ResumeFrame() => Resume(endOfFrame: false);

    public void ResumeEndOfFrame() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        _running.RemoveAll(c => c.isDone);
        _snapshot.Clear();
        _snapshot.AddRange(_running);
        foreach (var c in _snapshot)
        {
            if (c.isDone || c.atEndOfFrame != endOfFrame) continue;
            // A routine started or stepped earlier in this frame waits for the next one, so a
            // plain yield lasts at least until the frame count changes.
            if (!endOfFrame && c.lastStepFrame == Time.frameCount) continue;
            if (IsWaiting(c)) continue;
            Step(c);
        }
    }

    private static bool IsWaiting(Coroutine c)
    {
        switch (c.waitingOn)
        {
            case null: return false;
            case WaitForSeconds: return Time.time < c.resumeAt;
            case WaitForSecondsRealtime: return Time.unscaledTime < c.resumeAt;
            case CustomYieldInstruction custom:
                // A wait that throws counts as over, so the routine goes on rather than being
                // stuck.
                try { return custom.keepWaiting; }
                catch (Exception e) { Debug.LogException(e); return false; }
            case Coroutine other: return !other.isDone;
            default: return false;
        }
    }

    private static void Step(Coroutine c)
    {
        c.lastStepFrame = Time.frameCount;
        c.atEndOfFrame = false;
        c.waitingOn = null;
        // Loops so that nesting costs no frame: a yielded iterator is pushed and stepped at once,
        // and when it ends the outer one continues in the same pass.
        while (!c.isDone && c.stack.Count > 0)
        {
            var top = c.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Debug.LogException(e);
                c.Stop();
                return;
            }
            // Stop has already emptied the stack here, so neither Pop nor Current may be touched.
            if (c.isDone) return; // the routine stopped itself or its owner went away
            if (!moved)
            {
                c.stack.Pop();
                if (c.stack.Count == 0) { c.Stop(); return; }
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    c.stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    // At time 10 with 0.5 seconds, the routine resumes in the first pass where
                    // time is at least 10.5.
                    c.waitingOn = w; c.resumeAt = Time.time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    c.waitingOn = w; c.resumeAt = Time.unscaledTime + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    c.atEndOfFrame = true;
                    return;
                default:
                    c.waitingOn = top.Current; // null, a custom wait or another routine
                    return;
            }
        }
    }

    public void StopOwnedBy(Component owner)
    {
        if (owner.coroutines is null) return;
        // Copied because Stop removes each routine from this very list.
        foreach (var c in owner.coroutines.ToArray()) c.Stop();
    }

    public void Clear()
    {
        foreach (var c in _running.ToArray()) c.Stop();
        _running.Clear();
    }
}
