using SkiaSharp;

namespace Verbora.Desktop.Tests.Display;

/// <summary>A saved screenshot, read back for checks on its pixels (x right, y down, as in the file).</summary>
public sealed class Screenshot : IDisposable
{
    private readonly SKBitmap _bitmap;

    private Screenshot(SKBitmap bitmap) => _bitmap = bitmap;

    public static Screenshot Load(string path) =>
        new(SKBitmap.Decode(path) ?? throw new InvalidDataException($"{path} is not a PNG"));

    public int Width => _bitmap.Width;
    public int Height => _bitmap.Height;

    public SKColor At(int x, int y) => _bitmap.GetPixel(x, y);

    public static bool Near(SKColor a, SKColor b, int tolerance = 6) =>
        Math.Abs(a.Red - b.Red) <= tolerance && Math.Abs(a.Green - b.Green) <= tolerance && Math.Abs(a.Blue - b.Blue) <= tolerance;

    /// <summary>Pixels in the box (window pixels, y down) that differ from <paramref name="background"/>.</summary>
    public int CountUnlike(SKColor background, int x0, int y0, int x1, int y1, int tolerance = 24)
    {
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (!Near(At(x, y), background, tolerance)) n++;
        return n;
    }

    /// <summary>
    /// Pixels of the same size shot that differ from this one's by more than <paramref name="tolerance"/> in a
    /// channel, and the largest difference in a channel anywhere.
    /// </summary>
    public (int Count, int Worst) Differences(Screenshot other, int tolerance = 0)
    {
        var (count, worst) = (0, 0);
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var (p, q) = (At(x, y), other.At(x, y));
                var d = Math.Max(Math.Abs(p.Red - q.Red), Math.Max(Math.Abs(p.Green - q.Green), Math.Abs(p.Blue - q.Blue)));
                worst = Math.Max(worst, d);
                if (d > tolerance) count++;
            }
        return (count, worst);
    }

    public void Dispose() => _bitmap.Dispose();
}
