using Raylib_cs;
using Verbora.Engine;

namespace Verbora.Desktop.Rendering;

/// <summary>
/// The scissor rectangle for masked (scrolled) content. Changing it flushes raylib's batch, so it is only
/// changed when a command's clip differs from the one in force.
/// </summary>
internal sealed class ClipState
{
    private bool _active;
    private (int X, int Y, int W, int H) _current;

    /// <summary>Clips to <paramref name="pixels"/> (window pixels, y down), or stops clipping when null.</summary>
    public void Set(Rect? pixels)
    {
        if (pixels is not { } r)
        {
            if (_active) { Raylib.EndScissorMode(); _active = false; }
            return;
        }
        var box = Whole(r);
        if (_active && box == _current) return;
        if (_active) Raylib.EndScissorMode();
        Raylib.BeginScissorMode(box.X, box.Y, box.W, box.H);
        _active = true;
        _current = box;
    }

    /// <summary>Whole pixels covering the pixels whose centres lie inside the rectangle.</summary>
    public static (int X, int Y, int W, int H) Whole(Rect r)
    {
        var x0 = (int)MathF.Round(r.x); var y0 = (int)MathF.Round(r.y);
        var x1 = (int)MathF.Round(r.xMax); var y1 = (int)MathF.Round(r.yMax);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
