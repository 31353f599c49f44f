using System.Numerics;
using System.Text;
using Raylib_cs;
using Verbora.Engine;
using EngineInput = Verbora.Engine.Input;

namespace Verbora.Desktop.Input;

/// <summary>
/// Copies this frame's raylib input into the engine: the left mouse button is the first touch, the wheel
/// scrolls, keys give edges, typed code points become text. Call between Input.BeginFrame and World.Frame.
/// </summary>
internal sealed class RaylibInputFeed
{
    private readonly StringBuilder _typed = new();
    private readonly HashSet<KeyboardKey> _queued = [];
    private readonly List<KeyCode> _releaseNextFrame = [];

    /// <summary>Reads raylib's state; <paramref name="windowHeight"/> turns its y-down position into the engine's y-up.</summary>
    public void Feed(int windowHeight)
    {
        FeedKeys();
        FeedText();
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) EngineInput.AddScroll(wheel);
        var mouse = Raylib.GetMousePosition();
        EngineInput.SetPointer(ToEngine(mouse, windowHeight), Raylib.IsMouseButtonDown(MouseButton.Left));
    }

    /// <summary>Window pixels y-down (raylib) to window pixels y-up (engine).</summary>
    public static Vector2 ToEngine(Vector2 raylibPixels, int windowHeight) => new(raylibPixels.X, windowHeight - raylibPixels.Y);

    private void FeedKeys()
    {
        foreach (var key in _releaseNextFrame) EngineInput.KeyUp(key);
        _releaseNextFrame.Clear();

        // A tap shorter than a frame (press and release in one poll) shows only in raylib's queue of presses.
        _queued.Clear();
        int queued;
        while ((queued = Raylib.GetKeyPressed()) != 0) _queued.Add((KeyboardKey)queued);

        foreach (var (raylibKey, key) in RaylibKeyMap.Keys)
        {
            if (Raylib.IsKeyPressed(raylibKey)) EngineInput.KeyDown(key);
            else if (_queued.Contains(raylibKey) && !EngineInput.GetKey(key))
            {
                EngineInput.KeyDown(key);
                if (!Raylib.IsKeyDown(raylibKey)) { _releaseNextFrame.Add(key); continue; }
            }
            else if (RaylibKeyMap.Repeats(key) && Raylib.IsKeyPressedRepeat(raylibKey))
            {
                // The engine sees a held key once; a repeat is released and pressed again within the frame.
                EngineInput.KeyUp(key);
                EngineInput.KeyDown(key);
            }
            if (!Raylib.IsKeyReleased(raylibKey)) continue;
            // A quick chord (Ctrl+Q tapped) can end within one poll: the modifier's release is seen in the same
            // frame as the key it went with, so it is held for that frame and let go in the next one.
            if (IsModifier(key) && _queued.Any(k => !IsModifier(RaylibKeyMap.EngineKey(k)))) _releaseNextFrame.Add(key);
            else EngineInput.KeyUp(key);
        }
    }

    private static bool IsModifier(KeyCode? key) => key is KeyCode.LeftControl or KeyCode.RightControl
        or KeyCode.LeftShift or KeyCode.RightShift or KeyCode.LeftAlt or KeyCode.RightAlt;

    private void FeedText()
    {
        _typed.Clear();
        int codePoint;
        while ((codePoint = Raylib.GetCharPressed()) != 0)
        {
            // Control characters come as keys; a broken code point is dropped rather than thrown on.
            if (codePoint < 0x20 || codePoint == 0x7F || codePoint > 0x10FFFF || codePoint is >= 0xD800 and <= 0xDFFF) continue;
            _typed.Append(char.ConvertFromUtf32(codePoint));
        }
        if (_typed.Length > 0) EngineInput.AddText(_typed.ToString());
    }
}
