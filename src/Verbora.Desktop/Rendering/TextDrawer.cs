using System.Numerics;
using Raylib_cs;
using Verbora.Desktop.Text;
using Verbora.Engine.UI;
using RlColor = Raylib_cs.Color;

namespace Verbora.Desktop.Rendering;

/// <summary>
/// Draws laid-out labels as glyph quads from the atlas pages (batched by raylib while the page stays the same),
/// plus an input field's selection highlight and caret, placed from the layout's glyph positions.
/// </summary>
internal sealed class TextDrawer
{
    private readonly GlyphAtlasTextures _pages;

    public TextDrawer(GlyphAtlasTextures pages) => _pages = pages;

    public void DrawGlyphs(in DrawCommand c, TextLayout layout) =>
        DrawQuads(layout, BoxOrigin(c.pixelRect), RaylibColors.From(c.color), c.color.a, Turn(in c));

    /// <summary>Draws a layout's glyphs upright at <paramref name="origin"/> (into a label page), untagged glyphs in <paramref name="tint"/>.</summary>
    public void DrawGlyphsAt(TextLayout layout, Vector2 origin, RlColor tint, float alpha) => DrawQuads(layout, origin, tint, alpha, null);

    private void DrawQuads(TextLayout layout, Vector2 origin, RlColor tint, float alpha, (Vector2 Pivot, float Degrees)? turn)
    {
        foreach (var q in layout.QuadSpan)
        {
            if (q.Page >= _pages.PageCount) continue;
            var colour = q.ColorRgba == TextRequests.UntaggedColor ? tint : Tagged(q.ColorRgba, alpha);
            var source = new Rectangle(q.Source.X, q.Source.Y, q.Source.Width, q.Source.Height);
            var dest = new Rectangle(origin.X + q.Dest.X, origin.Y + q.Dest.Y, q.Dest.Width, q.Dest.Height);
            DrawQuad(_pages.Page(q.Page), source, dest, turn, colour);
        }
    }

    /// <summary>
    /// Draws a label from its picture on the label page: one quad, premultiplied, its transparency as the tint
    /// (the caller has set the premultiplied blend).
    /// </summary>
    public static void DrawLabel(in DrawCommand c, LabelImage image, Raylib_cs.Texture2D page)
    {
        var origin = BoxOrigin(c.pixelRect);
        var a = (byte)Math.Clamp((int)MathF.Round(c.color.a * 255f), 0, 255);
        var dest = new Rectangle(origin.X + image.OffsetX, origin.Y + image.OffsetY, image.Width, image.Height);
        DrawQuad(page, image.Source, dest, Turn(in c), new RlColor(a, a, a, a));
    }

    // One textured quad, turned about the label's pivot when the label is turned.
    private static void DrawQuad(Raylib_cs.Texture2D texture, Rectangle source, Rectangle dest, (Vector2 Pivot, float Degrees)? turn, RlColor colour)
    {
        if (turn is { } t)
        {
            var offset = t.Pivot - new Vector2(dest.X, dest.Y);
            Raylib.DrawTexturePro(texture, source, new Rectangle(t.Pivot.X, t.Pivot.Y, dest.Width, dest.Height), offset, t.Degrees, colour);
        }
        else Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, colour);
    }

    /// <summary>Highlights the glyphs of the selected characters.</summary>
    public static void DrawSelection(in DrawCommand c, TextLayout layout)
    {
        var origin = BoxOrigin(c.pixelRect);
        var colour = RaylibColors.From(c.color);
        foreach (var g in layout.GlyphSpan)
        {
            if (g.Cluster < c.selectionStart || g.Cluster >= c.selectionEnd) continue;
            var (top, height) = LineBand(g);
            Raylib.DrawRectangleRec(new Rectangle(origin.X + g.X, origin.Y + top, MathF.Max(1, g.Advance), height), colour);
        }
    }

    public static void DrawCaret(in DrawCommand c, TextLayout layout, float scale, float fontPixels)
    {
        var origin = BoxOrigin(c.pixelRect);
        var (x, top, height) = CaretPlace(layout, c.caretPosition, c.pixelRect.width, c.pixelRect.height, c.alignment, fontPixels);
        var width = MathF.Max(1f, MathF.Round(3f * scale));   // 3 canvas units, at least a pixel
        Raylib.DrawRectangleRec(new Rectangle(MathF.Round(origin.X + x - width / 2), origin.Y + top, width, height), RaylibColors.From(c.color));
    }

    /// <summary>
    /// The caret's x, top and height in the box for a caret before character <paramref name="index"/> of the
    /// plain text: on the leading edge of that character (its right edge for right-to-left letters), or after
    /// the last character before it.
    /// </summary>
    public static (float X, float Top, float Height) CaretPlace(TextLayout layout, int index, float boxWidth, float boxHeight, TextAnchor alignment, float fontPixels)
    {
        var text = layout.PlainText;
        PlacedGlyph? at = null, before = null;
        foreach (var g in layout.GlyphSpan)
        {
            if (g.Cluster == index && at is null) at = g;
            if (g.Cluster < index && (before is null || g.Cluster > before.Value.Cluster)) before = g;
        }
        if (at is { } a)
        {
            var (top, height) = LineBand(a);
            return (IsRightToLeft(text, a.Cluster) ? a.X + a.Advance : a.X, top, height);
        }
        if (before is { } b)
        {
            var (top, height) = LineBand(b);
            return (IsRightToLeft(text, b.Cluster) ? b.X : b.X + b.Advance, top, height);
        }
        // Empty text: where the first letter would go.
        var (h, v) = TextRequests.Alignment(alignment);
        var lineHeight = fontPixels * 1.3f;
        var x = h switch { TextHorizontalAlignment.Left => 0f, TextHorizontalAlignment.Center => boxWidth / 2, _ => boxWidth };
        var y = v switch { TextVerticalAlignment.Top => 0f, TextVerticalAlignment.Middle => (boxHeight - lineHeight) / 2, _ => boxHeight - lineHeight };
        return (x, y, lineHeight);
    }

    private static (float Top, float Height) LineBand(PlacedGlyph g) => (g.Baseline - 1.0f * g.FontSize, 1.3f * g.FontSize);

    private static bool IsRightToLeft(string text, int index)
    {
        if ((uint)index >= (uint)text.Length) return true;
        var ch = text[index];
        return ch is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFEFC';
    }

    // Whole pixels keep glyphs (rasterised at whole-pixel positions) crisp.
    private static Vector2 BoxOrigin(Engine.Rect r) => new(MathF.Round(r.x), MathF.Round(r.y));

    private static RlColor Tagged(uint rgba, float alpha)
    {
        var c = RaylibColors.FromRgba(rgba);
        c.A = (byte)Math.Clamp((int)MathF.Round(c.A * alpha), 0, 255);
        return c;
    }

    private static (Vector2 Pivot, float Degrees)? Turn(in DrawCommand c)
    {
        if (c.rotation == 0f) return null;
        var r = c.pixelRect;
        return (new Vector2(r.x + c.pivot.X * r.width, r.y + (1 - c.pivot.Y) * r.height), -c.rotation);
    }
}
