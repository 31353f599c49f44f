using Raylib_cs;
using Verbora.Engine;

namespace Verbora.Desktop.Rendering;

/// <summary>
/// The scissor rectangle for masked (scrolled) content, within the part of the window being redrawn. Changing it
/// flushes raylib's batch, so it is only changed when a command's clip differs from the one in force.
/// </summary>
internal sealed class ClipState
{
    private bool _active;
    private (int X, int Y, int W, int H) _current;

    /// <summary>
    /// Whole window pixels every clip stays inside (a frame that redraws only part of the window), or null for
    /// the whole window. Takes effect with the next <see cref="Set"/>.
    /// </summary>
    public (int X, int Y, int W, int H)? Limit { get; set; }

    /// <summary>Clips to <paramref name="pixels"/> (window pixels, y down), or to the limit alone when null.</summary>
    public void Set(Rect? pixels)
    {
        (int X, int Y, int W, int H) box;
        if (pixels is { } r) box = Limit is { } l ? Intersect(Whole(r), l) : Whole(r);
        else if (Limit is { } l) box = l;
        else
        {
            if (_active) { Raylib.EndScissorMode(); _active = false; }
            return;
        }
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

    private static (int X, int Y, int W, int H) Intersect((int X, int Y, int W, int H) a, (int X, int Y, int W, int H) b)
    {
        var x0 = Math.Max(a.X, b.X); var y0 = Math.Max(a.Y, b.Y);
        var x1 = Math.Min(a.X + a.W, b.X + b.W); var y1 = Math.Min(a.Y + a.H, b.Y + b.H);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
