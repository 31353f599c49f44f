using Raylib_cs;
using Verbora.Engine;

namespace Verbora.Desktop.Input;

/// <summary>Which raylib keys stand for which engine keys, and which of them repeat while held.</summary>
internal static class RaylibKeyMap
{
    public static readonly (KeyboardKey Raylib, KeyCode Engine)[] Keys =
    [
        (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Delete, KeyCode.Delete),
        (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.KpEnter, KeyCode.KeypadEnter),
        (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space),
        (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
        (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
        (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
        (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
        (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
        (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
        (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
        (KeyboardKey.A, KeyCode.A), (KeyboardKey.C, KeyCode.C), (KeyboardKey.V, KeyCode.V),
        (KeyboardKey.X, KeyCode.X), (KeyboardKey.Z, KeyCode.Z), (KeyboardKey.Q, KeyCode.Q),
        (KeyboardKey.F1, KeyCode.F1), (KeyboardKey.F2, KeyCode.F2), (KeyboardKey.F11, KeyCode.F11), (KeyboardKey.F12, KeyCode.F12),
    ];

    /// <summary>The engine key a raylib key stands for, or null for a key the engine does not know.</summary>
    public static KeyCode? EngineKey(KeyboardKey key)
    {
        foreach (var (raylibKey, engineKey) in Keys)
            if (raylibKey == key) return engineKey;
        return null;
    }

    /// <summary>Editing keys whose auto-repeat reaches the engine as a fresh press (holding Backspace deletes on).</summary>
    public static bool Repeats(KeyCode key) => key is KeyCode.Backspace or KeyCode.Delete
        or KeyCode.LeftArrow or KeyCode.RightArrow or KeyCode.UpArrow or KeyCode.DownArrow;
}
