namespace Verbora.Desktop.Platform;

/// <summary>
/// Faults already logged, by type and message: a fault that repeats every frame (a broken label, a failed
/// draw) reaches the log once instead of flooding it.
/// </summary>
internal sealed class SeenFaults
{
    private readonly HashSet<string> _seen = [];

    /// <summary>True the first time a fault like <paramref name="e"/> is seen.</summary>
    public bool FirstTime(Exception e) => _seen.Add(e.GetType().Name + e.Message);
}
