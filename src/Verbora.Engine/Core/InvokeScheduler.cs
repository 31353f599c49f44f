/*
 * Keeps a flat list of delayed actions, each tied to an owner and a name, and runs the due ones
 * whenever RunDue is called. Cancelling only marks entries, and RunDue removes them before and
 * after its pass.
 */
namespace Verbora.Engine;

/// <summary>Named delayed steps (Invoke / InvokeRepeating), on scaled time.</summary>
internal sealed class InvokeScheduler
{
    private sealed record Entry(Component Owner, string Name, Action Action, float RepeatRate)
    {
        public float DueAt;
        public bool Cancelled;
    }

    private readonly List<Entry> _entries = new();

    public void Schedule(Component owner, string name, Action action, float delay, float repeatRate)
    {
        // An inactive owner's request is dropped silently.
        if (!owner.gameObject.activeInHierarchy) return;
        _entries.Add(new Entry(owner, name, action, repeatRate) { DueAt = Time.time + MathF.Max(0, delay) });
    }

    public void Cancel(Component owner, string? name)
    {
        // Marking instead of removing lets an action cancel entries while RunDue is working; its
        // pass checks the mark again.
        foreach (var e in _entries)
            if (e.Owner == owner && (name is null || e.Name == name)) e.Cancelled = true;
    }

    public bool IsPending(Component owner, string? name) =>
        _entries.Any(e => !e.Cancelled && e.Owner == owner && (name is null || e.Name == name));

    public void RunDue()
    {
        _entries.RemoveAll(e => e.Cancelled);
        // Entries scheduled by an action wait for the next call, even with zero delay.
        foreach (var e in _entries.ToArray())
        {
            if (e.Cancelled || Time.time < e.DueAt) continue;
            // Counts from the previous due time, so delays do not add up: due at 2.0 with rate 0.5
            // but run at 2.1, it is next due at 2.5. A one-shot entry is marked before it runs, so
            // it no longer counts as pending inside its own action.
            if (e.RepeatRate > 0) e.DueAt += e.RepeatRate;
            else e.Cancelled = true;
            try { e.Action(); }
            catch (Exception ex) { Debug.LogException(ex.InnerException ?? ex); }
        }
        _entries.RemoveAll(e => e.Cancelled);
    }

    public void CancelOwnedBy(Component owner) => Cancel(owner, null);

    public void Clear() => _entries.Clear();
}
