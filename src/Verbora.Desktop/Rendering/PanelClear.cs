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
