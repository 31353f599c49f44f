/*
 * Renders a square PNG icon in memory and writes it to disk. The disc is drawn first, then the
 * text size is fitted by measuring, and the same painter draws the text on top. Only the finished
 * surface is encoded, replacing any file already at the path.
 */
using SkiaSharp;
using Verbora.Desktop.Text;

namespace Verbora.MediaTool;

/// <summary>A story bubble's picture: a shaded disc in the story's colour with a short word on it, transparent around.</summary>
internal static class StoryIcon
{
    public const int Size = 128;

    public static void Write(string path, string text, SKColor color, TextPainter painter)
    {
        using var surface = SKSurface.Create(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException("Skia could not create an icon surface.");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        // The clamp stops the byte cast wrapping: 200 + 70 gives 255, not 14.
        var light = new SKColor((byte)Math.Min(255, color.Red + 70), (byte)Math.Min(255, color.Green + 70), (byte)Math.Min(255, color.Blue + 70));
        using (var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(Size, Size), [light, color], SKShaderTileMode.Clamp),
        })
        {
            // Radius 62 leaves a 2-pixel margin, so the smoothed edge isn't cut off.
            canvas.DrawCircle(Size / 2f, Size / 2f, Size / 2f - 2, paint);
        }

        float size = 44;
        // Shrinks from 44 in steps of 2 until the text is at most 100 pixels wide; at 14 it stops,
        // even if still wider.
        while (size > 14 && painter.Measure(text, size, true, 0).Width > Size - 28)
            size -= 2;
        var box = SKRect.Create(0, 0, Size, Size);
        painter.Draw(canvas, text, box, size, SKColors.White, bold: true, TextHorizontalAlignment.Center, TextDirection.Auto,
            TextVerticalAlignment.Middle);

        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        png.SaveTo(file);
    }
}
