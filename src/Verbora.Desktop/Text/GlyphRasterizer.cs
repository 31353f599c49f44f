using SkiaSharp;

namespace Verbora.Desktop.Text;

/// <summary>
/// Draws glyphs with Skia as anti-aliased coverage, unhinted (hinting runs FreeType's autohinter, which costs
/// about as much as drawing and bends the strokes where Persian letters join). Glyphs are drawn at one of
/// <see cref="SubpixelSteps"/> horizontal offsets so joined letters meet exactly wherever a word starts.
/// </summary>
internal sealed class GlyphRasterizer : IDisposable
{
    public const int SubpixelSteps = 4;

    private readonly Dictionary<(FontFace Face, float Size), SKFont> _fonts = [];
    private readonly SKPaint _paint = new() { Color = SKColors.White, IsAntialias = true };
    private readonly SKTextBlobBuilder _blobBuilder = new();

    /// <summary>
    /// Pixel bounds of the glyph drawn at the origin shifted right by phase/SubpixelSteps, with a 1 px clear
    /// border. Taken from the font's stored glyph box through HarfBuzz, so a new glyph's outline is loaded
    /// only once, when Skia draws it; the stored box always holds the outline.
    /// </summary>
    public static SKRectI Measure(FontFace face, uint glyphId, float size, int phase)
    {
        if (!face.HarfBuzzFont.TryGetGlyphExtents(glyphId, out var extents) || extents.Width == 0 || extents.Height == 0)
            return SKRectI.Empty;
        float scale = size / face.UnitsPerEm;
        float shift = phase / (float)SubpixelSteps;
        // Skia's synthetic bold grows the outline by up to size/24 on each side.
        int grow = face.SyntheticBold ? (int)MathF.Ceiling(size / 24f) : 0;
        float left = extents.XBearing * scale, right = (extents.XBearing + extents.Width) * scale;
        float top = -extents.YBearing * scale, bottom = -(extents.YBearing + extents.Height) * scale;
        return new SKRectI(
            (int)MathF.Floor(Math.Min(left, right) + shift) - 1 - grow, (int)MathF.Floor(Math.Min(top, bottom)) - 1 - grow,
            (int)MathF.Ceiling(Math.Max(left, right) + shift) + 1 + grow, (int)MathF.Ceiling(Math.Max(top, bottom)) + 1 + grow);
    }

    /// <summary>
    /// Draws glyphs of one face and size with their pen origins at the given points, in one Skia call
    /// (a call per glyph costs about as much again as the drawing). Each lands inside the slot measured for it.
    /// </summary>
    public void Draw(SKCanvas canvas, FontFace face, float size, ReadOnlySpan<ushort> glyphIds, ReadOnlySpan<SKPoint> origins)
    {
        if (glyphIds.IsEmpty)
            return;
        _blobBuilder.AddPositionedRun(glyphIds, GetFont(face, size), origins);
        using var blob = _blobBuilder.Build();
        if (blob is not null)
            canvas.DrawText(blob, 0, 0, _paint);
    }

    public void Clear()
    {
        foreach (var font in _fonts.Values)
            font.Dispose();
        _fonts.Clear();
    }

    private SKFont GetFont(FontFace face, float size)
    {
        if (!_fonts.TryGetValue((face, size), out var font))
        {
            font = new SKFont(face.Typeface, size)
            {
                Edging = SKFontEdging.Antialias,
                Hinting = SKFontHinting.None,
                Subpixel = true,
                LinearMetrics = true,
                Embolden = face.SyntheticBold,
            };
            _fonts[(face, size)] = font;
        }
        return font;
    }

    public void Dispose()
    {
        Clear();
        _paint.Dispose();
        _blobBuilder.Dispose();
    }
}
