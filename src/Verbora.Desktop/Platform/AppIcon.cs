using SkiaSharp;

namespace Verbora.Desktop.Platform;

/// <summary>
/// The app's icon, drawn in code so no picture file has to be kept in step with the look: a rounded indigo
/// square with a white speech bubble holding a check mark (a word said right).
/// </summary>
public static class AppIcon
{
    private static readonly SKColor Indigo = new(0x4F, 0x46, 0xE5);
    private static readonly SKColor IndigoDark = new(0x37, 0x30, 0xA3);

    /// <summary>The icon as a PNG of <paramref name="size"/> pixels square.</summary>
    public static byte[] Png(int size = 256)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        Draw(surface.Canvas, size);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public static void WritePng(string path, int size = 256)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, Png(size));
    }

    private static void Draw(SKCanvas canvas, float s)
    {
        canvas.Clear(SKColors.Transparent);
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };

        fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(s, s), [Indigo, IndigoDark], SKShaderTileMode.Clamp);
        canvas.DrawRoundRect(new SKRect(s * 0.04f, s * 0.04f, s * 0.96f, s * 0.96f), s * 0.22f, s * 0.22f, fill);
        fill.Shader = null;

        // The bubble, its tail at the lower right (Persian is read from the right).
        fill.Color = SKColors.White;
        canvas.DrawRoundRect(new SKRect(s * 0.18f, s * 0.22f, s * 0.82f, s * 0.70f), s * 0.12f, s * 0.12f, fill);
        using (var tail = new SKPath())
        {
            tail.MoveTo(s * 0.58f, s * 0.66f);
            tail.LineTo(s * 0.74f, s * 0.84f);
            tail.LineTo(s * 0.74f, s * 0.66f);
            tail.Close();
            canvas.DrawPath(tail, fill);
        }

        using var stroke = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, Color = Indigo,
            StrokeWidth = s * 0.075f, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
        };
        using var tick = new SKPath();
        tick.MoveTo(s * 0.35f, s * 0.47f);
        tick.LineTo(s * 0.46f, s * 0.57f);
        tick.LineTo(s * 0.66f, s * 0.36f);
        canvas.DrawPath(tick, stroke);
    }
}
