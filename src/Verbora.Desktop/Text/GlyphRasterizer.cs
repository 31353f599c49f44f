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

    /// <summary>Pixel bounds of the glyph drawn at the origin shifted right by phase/SubpixelSteps, with a 1 px clear border.</summary>
    public SKRectI Measure(FontFace face, ushort glyphId, float size, int phase)
    {
        var font = GetFont(face, size);
        Span<ushort> glyphs = [glyphId];
        Span<float> widths = stackalloc float[1];
        Span<SKRect> bounds = stackalloc SKRect[1];
        font.GetGlyphWidths(glyphs, widths, bounds, _paint);
        var b = bounds[0];
        if (b.IsEmpty)
            return SKRectI.Empty;
        float shift = phase / (float)SubpixelSteps;
        return new SKRectI(
            (int)MathF.Floor(b.Left + shift) - 1, (int)MathF.Floor(b.Top) - 1,
            (int)MathF.Ceiling(b.Right + shift) + 1, (int)MathF.Ceiling(b.Bottom) + 1);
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
