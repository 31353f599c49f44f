using SkiaSharp;
using Verbora.Desktop.Text;

namespace Verbora.MediaTool;

/// <summary>
/// Puts text on a Skia canvas through the app's <see cref="TextEngine"/>: the engine shapes, orders and
/// rasterises the glyphs into its atlas, and each glyph quad is copied from the atlas page, tinted.
/// </summary>
internal sealed class TextPainter : IDisposable
{
    private readonly TextEngine _engine;

    public TextPainter()
    {
        var fonts = FontSet.Load();
        if (!fonts.IsBundled)
        {
            fonts.Dispose();
            throw new InvalidOperationException(
                $"Vazirmatn was not found in {FontSet.DefaultDirectory}; the seed media are drawn only with the app's own font.");
        }
        _engine = new TextEngine(fonts, new GlyphAtlas(pageSize: 2048, maxPages: 4));
    }

    /// <summary>Draws <paramref name="text"/> in a box; returns the height the text took.</summary>
    public float Draw(SKCanvas canvas, string text, SKRect box, float size, SKColor color, bool bold = false,
        TextHorizontalAlignment align = TextHorizontalAlignment.Center, TextDirection direction = TextDirection.Auto,
        TextVerticalAlignment vertical = TextVerticalAlignment.Top)
    {
        var request = new TextRequest(text, size)
        {
            Bold = bold,
            MaxWidth = box.Width,
            BoxWidth = box.Width,
            BoxHeight = box.Height,
            HorizontalAlignment = align,
            VerticalAlignment = vertical,
            Direction = direction,
            RichText = false,
            ColorRgba = ToRgba(color),
        };
        var layout = _engine.Layout(request);
        var pages = new Dictionary<int, SKImage>();
        try
        {
            using var paint = new SKPaint { IsAntialias = false };
            foreach (var quad in layout.Quads)
            {
                if (!pages.TryGetValue(quad.Page, out var page))
                    pages[quad.Page] = page = PageImage(quad.Page);
                paint.Color = FromRgba(quad.ColorRgba);
                var source = SKRect.Create(quad.Source.X, quad.Source.Y, quad.Source.Width, quad.Source.Height);
                var dest = SKRect.Create(box.Left + quad.Dest.X, box.Top + quad.Dest.Y, quad.Dest.Width, quad.Dest.Height);
                canvas.DrawImage(page, source, dest, new SKSamplingOptions(SKFilterMode.Nearest), paint);
            }
        }
        finally
        {
            foreach (var image in pages.Values)
                image.Dispose();
        }
        return layout.Height;
    }

    /// <summary>Size of the text when wrapped at <paramref name="maxWidth"/>.</summary>
    public (float Width, float Height) Measure(string text, float size, bool bold, float maxWidth)
    {
        var measured = _engine.Measure(text, size, bold, maxWidth);
        return (measured.X, measured.Y);
    }

    /// <summary>An alpha-only copy of an atlas page: Skia tints alpha images with the paint's colour.</summary>
    private SKImage PageImage(int page)
    {
        int size = _engine.Atlas.PageSize;
        var info = new SKImageInfo(size, size, SKColorType.Alpha8, SKAlphaType.Premul);
        using var data = SKData.CreateCopy(_engine.Atlas.PageData(page));
        return SKImage.FromPixels(info, data, size) ?? throw new InvalidOperationException("Skia refused an atlas page.");
    }

    private static uint ToRgba(SKColor c) => (uint)c.Red << 24 | (uint)c.Green << 16 | (uint)c.Blue << 8 | c.Alpha;

    private static SKColor FromRgba(uint rgba) =>
        new((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    public void Dispose() => _engine.Dispose();
}
