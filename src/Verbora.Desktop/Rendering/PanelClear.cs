using Raylib_cs;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.Desktop.Rendering;

/// <summary>
/// Fills a large opaque plain rectangle whose edges lie on whole pixels with a clear kept to it by the scissor,
/// instead of a blended quad: the same pixels (a quad fills those whose centres are inside, which for such edges
/// are exactly the scissor's), but a software renderer clears whole tiles at once where it shades and blends a
/// quad pixel by pixel.
/// </summary>
internal static class PanelClear
{
    // Below this share of the window a quad costs little, and each clear ends raylib's batch.
    private const float SmallestShare = 1f / 16;

    /// <summary>Fills the command by a clear when it qualifies (its colour folded when <paramref name="veil"/> lies over it); false leaves it to be drawn as usual.</summary>
    public static bool TryFill(in DrawCommand c, ClipState clip, float windowArea, VeilFold? veil = null)
    {
        if (!ColourClear.ClearsColourAlone || HiddenCommands.Cover(in c) is not { } box || box.Area < windowArea * SmallestShare) return false;
        if (!OnWholePixels(in c)) return false;
        Rlgl.DrawRenderBatchActive();   // what was queued before goes first, as it would in the batch
        clip.Set(new Rect(box.X, box.Y, box.W, box.H));
        ColourClear.Clear(veil is null ? RaylibColors.From(c.color) : veil.Fold(RaylibColors.From(c.color)));
        return true;
    }

    /// <summary>
    /// Draws a large opaque rounded panel with the body of the middle between its corners filled by a clear, the
    /// rest (corners, edges, the middle's pixels around the body) as quads; false leaves it to be drawn as usual.
    /// The body is the whole pixels whose centres lie clearly inside the middle (and the scissor), so the quads and
    /// the clear share no pixel and leave none out.
    /// </summary>
    public static bool TryFillRounded(in DrawCommand c, Rectangle r, float radius, Raylib_cs.Color tint, ClipState clip, ShapeTexture shapes, float windowArea, VeilFold? veil)
    {
        if (!ColourClear.ClearsColourAlone || tint.A != 255 || c.rotation != 0f || clip.Limit is not null) return false;
        radius = ShapeTexture.FitRadius(r, radius);
        if (radius < 0.5f) return false;
        // The larger of the two middles: the band across a wide panel, the column down a tall one.
        var (across, body) = (true, Body(in c, ShapeTexture.Middle(r, radius, true)));
        if (Body(in c, ShapeTexture.Middle(r, radius, false)) is var down && down.Area > body.Area) (across, body) = (false, down);
        if (body.W <= 0 || body.H <= 0 || body.Area < windowArea * SmallestShare) return false;
        Rlgl.DrawRenderBatchActive();   // what was queued before goes first
        clip.Set(new Rect(body.X, body.Y, body.W, body.H));
        ColourClear.Clear(veil is null ? tint : veil.Fold(tint));
        clip.Set(c.clipped ? c.clipPixelRect : null);
        shapes.DrawRounded(r, radius, tint, body, across);
        return true;
    }

    // The whole pixels inside the middle and the command's scissor.
    private static Box Body(in DrawCommand c, Rectangle middle)
    {
        var body = Inside(middle.X, middle.X + middle.Width, middle.Y, middle.Y + middle.Height);
        return c.clipped ? body.Intersect(Box.Whole(c.clipPixelRect)) : body;
    }

    // Pixels whose centres lie inside the edges by more than the rasteriser's rounding of them.
    private static Box Inside(float x0, float x1, float y0, float y1)
    {
        const float Margin = 1f / 64;
        int left = (int)MathF.Ceiling(x0 + Margin - 0.5f), right = (int)MathF.Floor(x1 - Margin - 0.5f) + 1;
        int top = (int)MathF.Ceiling(y0 + Margin - 0.5f), bottom = (int)MathF.Floor(y1 - Margin - 0.5f) + 1;
        return new Box(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    // Edges on whole pixels, and the mask's too when it cuts into the rectangle.
    private static bool OnWholePixels(in DrawCommand c)
    {
        var r = c.pixelRect;
        if (!Whole(r.x) || !Whole(r.y) || !Whole(r.xMax) || !Whole(r.yMax)) return false;
        if (!c.clipped) return true;
        var m = c.clipPixelRect;
        return (m.x <= r.x || Whole(m.x)) && (m.y <= r.y || Whole(m.y)) && (m.xMax >= r.xMax || Whole(m.xMax)) && (m.yMax >= r.yMax || Whole(m.yMax));
    }

    private static bool Whole(float v) => MathF.Abs(v - MathF.Round(v)) < 1e-3f;
}
