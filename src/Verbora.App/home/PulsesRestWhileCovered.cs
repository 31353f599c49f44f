using Verbora.Engine;

namespace Verbora.App.Home;

/// <summary>
/// Holds the home's pulses (the practice button's halo, the level badge's glow) still while a section covers the
/// home, and starts them again when it shows. A pulse nobody sees would still change its part of the window every
/// frame, so a catalogue or settings screen that looks still would be redrawn without end.
/// </summary>
public sealed class PulsesRestWhileCovered : Component
{
    /// <summary>The screens drawn over the whole home (added as they are built).</summary>
    public readonly List<GameObject> covers = new();

    private CanvasGroupAlphaYoyo[] _pulses = [];

    // The home is built by then: its pulses are found once, not looked up every frame.
    protected override void Start() => _pulses = GetComponentsInChildren<CanvasGroupAlphaYoyo>(includeInactive: true);

    protected override void LateUpdate()
    {
        var covered = false;
        foreach (var c in covers) covered |= EngineObject.Exists(c) && c.activeInHierarchy;
        foreach (var pulse in _pulses)
            if (EngineObject.Exists(pulse) && pulse.enabled == covered) pulse.enabled = !covered;
    }
}
