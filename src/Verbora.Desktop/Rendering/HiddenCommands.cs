using System.Numerics;
using Raylib_cs;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.Desktop.Rendering;

/// <summary>
/// The commands of a list that leave no pixel on screen because a later opaque rectangle covers every pixel they
/// may touch: a section opened over the home hides the whole home beneath it, which a software renderer would
/// otherwise fill and blend pixel by pixel before painting the section over it. The last such rectangle that covers
/// the whole window is the backdrop: drawn as the clear colour, with everything before it hidden.
/// </summary>
internal sealed class HiddenCommands
{
    // Covers smaller than this share of the window are not worth the tests: few commands fit under them.
    private const float SmallestCover = 1f / 64;
    private const int MostCovers = 32;

    private readonly List<Box> _covers = [];
    private bool[] _hidden = new bool[256];

    private int _count;

    /// <summary>What the last <see cref="Find"/> marked, a flag per command.</summary>
    public ReadOnlySpan<bool> Hidden => _hidden.AsSpan(0, _count);

    /// <summary>The last command that covers the whole window opaquely, or -1.</summary>
    public int Backdrop { get; private set; } = -1;

    /// <summary>The last see-through plain rectangle over the whole window that is not hidden, or -1 (see <see cref="VeilFold"/>).</summary>
    public int Veil { get; private set; } = -1;

    /// <summary>
    /// Marks each command wholly under a later cover. <paramref name="bounds"/> are the window pixels each command
    /// may touch (clipped); the covers are the whole pixels an opaque plain rectangle, or the band and column of an
    /// opaque rounded panel, is sure to fill.
    /// </summary>
    /// <param name="scale">Window pixels per canvas unit, for corner radii.</param>
    public ReadOnlySpan<bool> Find(ReadOnlySpan<DrawCommand> commands, ReadOnlySpan<Rect> bounds, Vector2 window, float scale = 1)
    {
        if (_hidden.Length < commands.Length) _hidden = new bool[Math.Max(commands.Length, _hidden.Length * 2)];
        _count = commands.Length;
        var hidden = _hidden.AsSpan(0, commands.Length);
        hidden.Clear();
        _covers.Clear();
        Backdrop = Veil = -1;
        var windowBox = new Box(0, 0, (int)window.X, (int)window.Y);
        var smallest = window.X * window.Y * SmallestCover;
        for (var i = commands.Length - 1; i >= 0; i--)
        {
            if (Backdrop >= 0)
            {
                hidden[i] = true;
                continue;
            }
            if (bounds[i].width > 0 && bounds[i].height > 0 && Under(Outer(bounds[i]))) hidden[i] = true;
            else if (Veil < 0 && IsVeil(in commands[i], windowBox)) Veil = i;
            else if (Cover(in commands[i]) is { } cover && cover.Area >= smallest)
            {
                if (cover.Contains(windowBox)) Backdrop = i;
                else if (_covers.Count < MostCovers) _covers.Add(cover);
            }
            else if (RoundedCovers(in commands[i], scale) is var (across, down))
            {
                if (across.Area >= smallest && _covers.Count < MostCovers) _covers.Add(across);
                if (down.Area >= smallest && _covers.Count < MostCovers) _covers.Add(down);
            }
        }
        return hidden;
    }

    private bool Under(Box b)
    {
        foreach (var cover in _covers)
            if (cover.Contains(b)) return true;
        return false;
    }

    /// <summary>
    /// The whole pixels a command fills with opaque colour for sure (a plain rectangle; a pixel is filled when its
    /// centre is inside, so only pixels wholly inside count), or null when it may let anything show through.
    /// </summary>
    public static Box? Cover(in DrawCommand c) => RaylibColors.From(c.color).A == 255 ? Filled(in c) : null;

    // A see-through plain rectangle over every pixel of the window.
    private static bool IsVeil(in DrawCommand c, Box window) =>
        RaylibColors.From(c.color).A is > 0 and < 255 && Filled(in c) is { } box && box.Contains(window);

    // The whole pixels a plain rectangle fills for sure, whatever its opacity, or null when it is no plain rectangle.
    private static Box? Filled(in DrawCommand c)
    {
        if (!IsPlainRect(in c)) return null;
        var r = c.pixelRect;
        return Inside(in c, r.x, r.y, r.xMax, r.yMax);
    }

    /// <summary>
    /// What an opaque rounded panel fills for sure: the whole pixels of its band across (between the top and bottom
    /// corners) and of its column down (between the left and right ones), or null for anything else. An outline is
    /// drawn over the panel's own fill, so it hides nothing less.
    /// </summary>
    public static (Box Across, Box Down)? RoundedCovers(in DrawCommand c, float scale)
    {
        if (c.kind != DrawKind.Rect || c.cornerRadius <= 0 || c.rotation != 0f || c.imageType == ImageType.Filled && c.fillAmount < 1f
            || RaylibColors.From(c.color).A != 255)
            return null;
        var r = new Rectangle(c.pixelRect.x, c.pixelRect.y, c.pixelRect.width, c.pixelRect.height);
        var radius = ShapeTexture.FitRadius(r, c.cornerRadius * scale);
        var (across, down) = (Middle(in c, ShapeTexture.Middle(r, radius, true)), Middle(in c, ShapeTexture.Middle(r, radius, false)));
        return across is null && down is null ? null : (across ?? default, down ?? default);
    }

    private static Box? Middle(in DrawCommand c, Rectangle m) => Inside(in c, m.X, m.Y, m.X + m.Width, m.Y + m.Height);

    // The whole pixels inside the edges and the command's mask.
    private static Box? Inside(in DrawCommand c, float x0, float y0, float x1, float y1)
    {
        if (c.clipped)
        {
            // The scissor rounds its edges to the nearest pixel, which never cuts into the pixels counted here.
            var clip = c.clipPixelRect;
            (x0, y0, x1, y1) = (MathF.Max(x0, clip.x), MathF.Max(y0, clip.y), MathF.Min(x1, clip.xMax), MathF.Min(y1, clip.yMax));
        }
        int left = (int)MathF.Ceiling(x0), top = (int)MathF.Ceiling(y0), right = (int)MathF.Floor(x1), bottom = (int)MathF.Floor(y1);
        return right > left && bottom > top ? new Box(left, top, right - left, bottom - top) : null;
    }

    /// <summary>A flat upright rectangle filled whole, with square corners and no outline: one colour over its box.</summary>
    public static bool IsPlainRect(in DrawCommand c) =>
        c.kind == DrawKind.Rect && c.cornerRadius <= 0 && c.outlineWidth <= 0 && c.rotation == 0f
        && !(c.imageType == ImageType.Filled && c.fillAmount < 1f);

    // Every pixel a command with these bounds may touch.
    private static Box Outer(Rect r)
    {
        int left = (int)MathF.Floor(r.x), top = (int)MathF.Floor(r.y);
        return new Box(left, top, (int)MathF.Ceiling(r.xMax) - left, (int)MathF.Ceiling(r.yMax) - top);
    }
}
