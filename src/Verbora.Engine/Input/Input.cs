using System.Numerics;

namespace Verbora.Engine;

/// <summary>
/// This frame's input, filled by the host before the frame: the pointer acts as the first touch,
/// keys give down/up edges, typed text arrives as a string.
/// </summary>
public static class Input
{
    private static readonly HashSet<KeyCode> Held = new();
    private static readonly HashSet<KeyCode> Down = new();
    private static readonly HashSet<KeyCode> Up = new();
    private static readonly System.Text.StringBuilder Typed = new();
    private static Touch? _touch;
    private static bool _pointerDown, _pointerWasDown, _pressedThisFrame, _releasedThisFrame;
    private static Vector2 _pointer, _lastPointer;

    /// <summary>Pointer position in window pixels, origin lower-left.</summary>
    public static Vector2 mousePosition => _pointer;
    public static Vector2 mouseScrollDelta { get; private set; }
    public static string inputString => Typed.ToString();
    public static int touchCount => _touch is null ? 0 : 1;
    public static Touch GetTouch(int index) =>
        index == 0 && _touch is { } t ? t : throw new ArgumentOutOfRangeException(nameof(index));
    public static Touch[] touches => _touch is { } t ? [t] : [];
    public static bool anyKeyDown => Down.Count > 0 || _pressedThisFrame;

    public static bool GetMouseButton(int button) => button == 0 && _pointerDown;
    public static bool GetMouseButtonDown(int button) => button == 0 && _pressedThisFrame;
    public static bool GetMouseButtonUp(int button) => button == 0 && _releasedThisFrame;
    public static bool GetKey(KeyCode key) => Held.Contains(key);
    public static bool GetKeyDown(KeyCode key) => Down.Contains(key);
    public static bool GetKeyUp(KeyCode key) => Up.Contains(key);
    public static bool control => Held.Contains(KeyCode.LeftControl) || Held.Contains(KeyCode.RightControl);
    public static bool shift => Held.Contains(KeyCode.LeftShift) || Held.Contains(KeyCode.RightShift);

    // ---- Feeding (hosts only) ----

    /// <summary>Starts a new input frame: clears edges, typed text and scroll; keeps held state.</summary>
    public static void BeginFrame()
    {
        Down.Clear(); Up.Clear(); Typed.Clear();
        mouseScrollDelta = Vector2.Zero;
        _pressedThisFrame = _releasedThisFrame = false;
    }

    /// <summary>Sets the pointer for this frame; the touch phase follows from the previous frame's state.</summary>
    public static void SetPointer(Vector2 windowPixelsYUp, bool down)
    {
        _lastPointer = _pointer;
        _pointer = windowPixelsYUp;
        var delta = _pointer - _lastPointer;
        _pressedThisFrame |= down && !_pointerWasDown;
        _releasedThisFrame |= !down && _pointerWasDown;
        if (down && !_pointerWasDown) _touch = new Touch(0, _pointer, Vector2.Zero, TouchPhase.Began);
        else if (down) _touch = new Touch(0, _pointer, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
        else if (_pointerWasDown) _touch = new Touch(0, _pointer, delta, TouchPhase.Ended);
        else _touch = null;
        _pointerDown = down;
        _pointerWasDown = down;
    }

    public static void AddScroll(Vector2 delta) => mouseScrollDelta += delta;

    public static void KeyDown(KeyCode key)
    {
        if (Held.Add(key)) Down.Add(key);
    }

    public static void KeyUp(KeyCode key)
    {
        if (Held.Remove(key)) Up.Add(key);
    }

    public static void AddText(string text) => Typed.Append(text);

    public static void Reset()
    {
        Held.Clear(); BeginFrame();
        _touch = null; _pointerDown = _pointerWasDown = false;
        _pointer = _lastPointer = Vector2.Zero;
    }
}
