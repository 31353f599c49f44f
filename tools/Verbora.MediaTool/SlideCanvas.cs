/*
 * Wraps a Skia surface with the few drawing steps the slides need. Callers paint the background
 * first, since it covers the whole slide, then add panels and text and save once at the end. The
 * canvas owns its surface and must be disposed, while the TextPainter is shared by all slides and
 * stays with the caller.
 */
using SkiaSharp;
using Verbora.Desktop.Text;

namespace Verbora.MediaTool;

/// <summary>One 640x360 slide: a background, panels and text, saved as PNG.</summary>
internal sealed class SlideCanvas : IDisposable
{
    public const int Width = 640;
    public const int Height = 360;

    private readonly SKSurface _surface;
    private readonly TextPainter _text;

    public SlideCanvas(TextPainter text)
    {
        _text = text;
        // Skia reports a failed creation by returning null, so it is turned into an exception that
        // Program catches.
        _surface = SKSurface.Create(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException("Skia could not create a slide surface.");
    }

    /// <summary>
    /// Belongs to the surface and must not be used after Dispose.
    /// </summary>
    public SKCanvas Canvas => _surface.Canvas;

    /// <summary>A vertical gradient over the whole slide.</summary>
    public void Background(SKColor top, SKColor bottom)
    {
        using var paint = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Height), [top, bottom], SKShaderTileMode.Clamp),
        };
        Canvas.DrawRect(0, 0, Width, Height, paint);
    }

    public void Panel(SKRect rect, SKColor color, float radius = 18)
    {
        using var paint = new SKPaint { Color = color, IsAntialias = true };
        Canvas.DrawRoundRect(rect, radius, radius, paint);
    }

    public void Line(float x0, float y, float x1, SKColor color, float width = 2)
    {
        using var paint = new SKPaint { Color = color, StrokeWidth = width, IsAntialias = true, StrokeCap = SKStrokeCap.Round };
        Canvas.DrawLine(x0, y, x1, y, paint);
    }

    /// <summary>Text centred (or aligned) in a box starting at <paramref name="top"/>; returns the bottom of the text.</summary>
    public float Text(string text, float top, float size, SKColor color, bool bold = false, float left = 40, float width = Width - 80,
        TextHorizontalAlignment align = TextHorizontalAlignment.Center, TextDirection direction = TextDirection.Auto)
    {
        // The box reaches from top to the lower edge of the slide, so the height left shrinks as
        // text is stacked.
        var box = SKRect.Create(left, top, width, Height - top);
        return top + _text.Draw(Canvas, text, box, size, color, bold, align, direction);
    }

    /// <summary>The largest size up to <paramref name="size"/> at which the text fits in <paramref name="lines"/> lines.</summary>
    public float Fit(string text, float size, bool bold, int lines, float width = Width - 80)
    {
        var (_, oneLine) = _text.Measure("Ag", size, bold, 0);
        // Tries sizes in steps of 2, so 24 is followed by 22, 20 and so on. The loop ends at 12
        // without measuring, so text too long even for that gets the smallest size and may take
        // more lines.
        for (; size > 12; size -= 2)
        {
            var (_, height) = _text.Measure(text, size, bold, width);
            (_, oneLine) = _text.Measure("Ag", size, bold, 0);
            // The extra 1 allows for rounding: with a line height of 50 and two lines, heights up
            // to 101 pass.
            if (height <= oneLine * lines + 1)
                break;
        }
        return size;
    }

    public void Save(string path)
    {
        // The snapshot takes the slide as drawn so far; File.Create replaces an existing PNG.
        using var image = _surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        png.SaveTo(file);
    }

    public void Dispose() => _surface.Dispose();
}
