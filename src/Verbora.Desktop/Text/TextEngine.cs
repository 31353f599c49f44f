using System.Drawing;
using System.Numerics;
using Verbora.Desktop.Platform;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.Desktop.Text;

/// <summary>
/// Lays out labels: owns the fonts, the glyph atlas, the shaper and two caches: shaped lines (by text, size,
/// style and wrap width; enough for measuring) and finished layouts (by the whole request).
/// Use from one thread. A failure never escapes: it is logged and the text comes out empty.
/// </summary>
public sealed class TextEngine : ITextMeasurer, IDisposable
{
    private static readonly Lazy<bool> IcuReady = new(() =>
    {
        Icu.Wrapper.Init();
        return true;
    });

    private readonly TextShaper _shaper;
    private readonly LruCache<ShapeKey, ShapedText> _shaped;
    private readonly LruCache<TextRequest, TextLayout> _layouts;
    private readonly bool _ownsFonts;
    private readonly bool _ownsAtlas;
    private readonly SeenFaults _reportedFailures = new();

    public TextEngine(FontSet? fonts = null, GlyphAtlas? atlas = null, int cacheCapacity = 1024)
    {
        _ = IcuReady.Value;
        _ownsFonts = fonts is null;
        _ownsAtlas = atlas is null;
        Fonts = fonts ?? FontSet.Load();
        Atlas = atlas ?? new GlyphAtlas();
        _shaper = new TextShaper(Fonts);
        _shaped = new LruCache<ShapeKey, ShapedText>(cacheCapacity);
        _layouts = new LruCache<TextRequest, TextLayout>(cacheCapacity);
    }

    public FontSet Fonts { get; }

    public GlyphAtlas Atlas { get; }

    public TextLayout Layout(in TextRequest request)
    {
        if (_layouts.TryGet(request, out var cached) && cached.AtlasGeneration == Atlas.Generation)
            return cached;

        var shaped = Shape(ShapeKey.From(request));
        TextLayout layout;
        try
        {
            layout = Place(shaped, request);
            // The atlas started over while this label was being placed: its first quads point at cleared
            // pixels. Placing again puts all of its glyphs in the fresh atlas.
            if (layout.AtlasGeneration != Atlas.Generation)
                layout = Place(shaped, request);
        }
        catch (Exception e)
        {
            Report(e, request.Text, request.FontSize);
            layout = new TextLayout(shaped.PlainText, [], [], shaped.Width, shaped.Height, shaped.Lines.Length, Atlas.Generation);
        }
        _layouts.Add(request, layout);
        return layout;
    }

    /// <summary>
    /// Preferred size of right-to-left text taken as typed (labels pass it with tags already removed) at line
    /// spacing 1; <paramref name="maxWidth"/> zero, negative or infinite means no wrapping. Shapes but does
    /// not rasterise. Install with <c>TextMeasurer.Current = engine</c>.
    /// </summary>
    public Vector2 Measure(string text, float fontSize, bool bold, float maxWidth)
    {
        var shaped = Shape(ShapeKey.From(new TextRequest(text, fontSize) { Bold = bold, MaxWidth = maxWidth, RichText = false }));
        return new Vector2(shaped.Width, shaped.Height);
    }

    /// <summary>Forgets shaped text and layouts (not rasterised glyphs).</summary>
    public void ClearCaches()
    {
        _shaped.Clear();
        _layouts.Clear();
    }

    private ShapedText Shape(in ShapeKey key)
    {
        if (_shaped.TryGet(key, out var shaped))
            return shaped;
        try
        {
            shaped = key.Text.Length == 0 || key.FontSize <= 0 || !float.IsFinite(key.FontSize)
                ? new ShapedText(key.Text, [], [], 0, 0)
                : _shaper.Shape(key);
        }
        catch (Exception e)
        {
            Report(e, key.Text, key.FontSize);
            shaped = new ShapedText(key.Text, [], [], 0, 0);
        }
        _shaped.Add(key, shaped);
        return shaped;
    }

    private void Report(Exception e, string? text, float fontSize)
    {
        if (_reportedFailures.FirstTime(e))
            Debug.LogError($"Text layout failed for \"{text}\" at {fontSize}px: {e}");
    }

    private TextLayout Place(ShapedText shaped, in TextRequest request)
    {
        int generation = Atlas.Generation;
        float boxWidth = request.BoxWidth > 0 ? request.BoxWidth : shaped.Width;
        float boxHeight = request.BoxHeight > 0 ? request.BoxHeight : shaped.Height;
        float top = MathF.Round(request.VerticalAlignment switch
        {
            TextVerticalAlignment.Middle => (boxHeight - shaped.Height) / 2,
            TextVerticalAlignment.Bottom => boxHeight - shaped.Height,
            _ => 0,
        });

        var quads = new List<GlyphQuad>(shaped.Glyphs.Length);
        var placed = new PlacedGlyph[shaped.Glyphs.Length];
        for (int l = 0; l < shaped.Lines.Length; l++)
        {
            var line = shaped.Lines[l];
            float left = request.HorizontalAlignment switch
            {
                TextHorizontalAlignment.Left => 0,
                TextHorizontalAlignment.Center => (boxWidth - line.Width) / 2,
                _ => boxWidth - line.Width,
            };
            float baseline = MathF.Round(top + line.Top + line.Ascent);

            for (int g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
            {
                var glyph = shaped.Glyphs[g];
                float penX = left + glyph.PenX;
                placed[g] = new PlacedGlyph(glyph.GlyphId, glyph.Bold, glyph.Cluster, l, penX, glyph.Advance, baseline, glyph.Size);

                float originX = penX + glyph.OffsetX;
                float pixelX = MathF.Floor(originX);
                int phase = Math.Min(GlyphRasterizer.SubpixelSteps - 1,
                    (int)((originX - pixelX) * GlyphRasterizer.SubpixelSteps));
                var entry = Atlas.GetOrAdd(Fonts.Get(glyph.Bold), glyph.GlyphId, glyph.Size, phase);
                if (!entry.HasPixels)
                    continue;

                float originY = MathF.Round(baseline - glyph.OffsetY);
                quads.Add(new GlyphQuad(
                    entry.Page,
                    new RectangleF(entry.X, entry.Y, entry.Width, entry.Height),
                    new RectangleF(pixelX + entry.Left, originY + entry.Top, entry.Width, entry.Height),
                    glyph.HasColor ? glyph.ColorRgba : request.ColorRgba,
                    glyph.Cluster));
            }
        }

        Atlas.Flush();
        return new TextLayout(shaped.PlainText, quads.ToArray(), placed, shaped.Width, shaped.Height,
            shaped.Lines.Length, generation);
    }

    public void Dispose()
    {
        _shaper.Dispose();
        if (_ownsAtlas)
            Atlas.Dispose();
        if (_ownsFonts)
            Fonts.Dispose();
    }
}
