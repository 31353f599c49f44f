using Verbora.Engine;

namespace Verbora.App.Shell;

/// <summary>
/// Marks a panel inside a section (a form, a filter sheet, a screen opened from another) that the back key closes
/// on its own, the one opened last first, before the home's back navigation closes the section around it.
/// </summary>
public sealed class ClosesOnBack : Component
{
    private static long _openings;

    /// <summary>How the panel closes; none hides its object.</summary>
    public Action? close;

    private long _openedAt;

    protected override void OnEnable() => _openedAt = ++_openings;

    /// <summary>Closes the shown panel opened last; false when none is shown.</summary>
    public static bool CloseLastOpened()
    {
        // Looked up in the scene at each press (rare), so nothing outlives its scene in a list of ours.
        ClosesOnBack? last = null;
        foreach (var panel in World.AllObjects().Where(o => o.activeInHierarchy).SelectMany(o => o.GetComponents<ClosesOnBack>()))
            if (Exists(panel) && panel.enabled && (last is null || panel._openedAt > last._openedAt)) last = panel;
        if (last is null) return false;
        if (last.close is { } close) close();
        else last.gameObject.SetActive(false);
        return true;
    }
}
