/*
 * Polls the engine's static input once per Update and accumulates it in public fields that a test
 * reads afterwards; nothing here clears them.
 */
using System.Numerics;
using Verbora.Engine;
using EngineInput = Verbora.Engine.Input;

namespace Verbora.Desktop.Tests.Display;

/// <summary>Writes down what the engine's input said each frame, for checks on the host's mapping.</summary>
public sealed class InputRecorder : Component
{
    public readonly List<KeyCode> KeysDown = [];
    public readonly List<TouchPhase> Phases = [];
    public Vector2 Scrolled;
    public Vector2? LastTouch;
    public int ControlChords;

    protected override void Update()
    {
        foreach (var key in Enum.GetValues<KeyCode>())
            if (key != KeyCode.None && EngineInput.GetKeyDown(key)) KeysDown.Add(key);
        if (EngineInput.touchCount > 0)
        {
            var touch = EngineInput.GetTouch(0);
            // Only changes of phase are kept, so a touch held over many frames in one phase adds
            // one entry.
            if (Phases.Count == 0 || Phases[^1] != touch.phase) Phases.Add(touch.phase);
            LastTouch = touch.position;
        }
        Scrolled += EngineInput.mouseScrollDelta;
        // Counts the frame V goes down while control is held.
        if (EngineInput.control && EngineInput.GetKeyDown(KeyCode.V)) ControlChords++;
    }
}
