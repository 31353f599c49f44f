using SkiaSharp;

namespace Verbora.Desktop.Text;

/// <summary>
/// Draws single glyphs with Skia as anti-aliased coverage. Glyphs are drawn at one of
/// <see cref="SubpixelSteps"/> horizontal offsets so joined Persian letters meet exactly wherever a line starts.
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

    /// <summary>Draws the glyph into <paramref name="slot"/> of the canvas, with the glyph's pen origin at (originX, originY).</summary>
    public void Draw(SKCanvas canvas, SKRectI slot, FontFace face, ushort glyphId, float size, int phase, float originX, float originY)
    {
        var font = GetFont(face, size);
        _blobBuilder.AddRun([glyphId], font, new SKPoint(phase / (float)SubpixelSteps, 0));
        using var blob = _blobBuilder.Build();
        if (blob is null)
            return;
        canvas.Save();
        canvas.ClipRect(SKRect.Create(slot.Left, slot.Top, slot.Width, slot.Height));
        canvas.DrawText(blob, originX, originY, _paint);
        canvas.Restore();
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
                Hinting = SKFontHinting.Slight,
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
