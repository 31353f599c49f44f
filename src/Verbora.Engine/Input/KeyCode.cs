namespace Verbora.Engine;

/// <summary>Keys the app and its widgets react to. Escape is the back button.</summary>
public enum KeyCode
{
    None = 0,
    Backspace, Delete, Tab, Return, KeypadEnter, Escape, Space,
    LeftArrow, RightArrow, UpArrow, DownArrow, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    A, C, V, X, Z, Q,
    F1, F2, F11, F12,
}
