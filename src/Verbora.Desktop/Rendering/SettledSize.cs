using Raylib_cs;

namespace Verbora.Desktop.Rendering;

/// <summary>
/// Whether the window's size has held since the last swap, as the layout sees it (the screen size) and as GL draws it
/// (the framebuffer). A resize reaches the two a frame or more apart, and a software GL driver takes a new
/// framebuffer size only at a swap; until both held over a swap, the back buffer may be of another size than the
/// window, so only frames drawn whole and swapped are safe: pixels kept from an earlier frame, or a part put on the
/// window alone, would land shifted or stale.
/// </summary>
internal sealed class SettledSize
{
    private (int, int, int, int) _drawn = (-1, -1, -1, -1);
    private (int, int, int, int)? _swapped;

    /// <summary>
    /// Reads the sizes of the frame about to be drawn; true when they are those of the last swap (before the first
    /// swap: when the framebuffer is as large as the window, as it is unless the window was resized at once).
    /// </summary>
    public bool Check()
    {
        _drawn = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var (w, h, fw, fh) = _drawn;
        return _swapped is { } swapped ? _drawn == swapped : (w, h) == (fw, fh);
    }

    /// <summary>The frame last checked was swapped whole.</summary>
    public void Swapped() => _swapped = _drawn;
}
