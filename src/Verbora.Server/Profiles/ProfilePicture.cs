using SkiaSharp;

namespace Verbora.Server.Profiles;

/// <summary>
/// Turns uploaded bytes into the stored picture: decoded (anything else is refused), scaled so the larger side
/// is at most <see cref="MaxSide"/> pixels, re-encoded as JPEG. What the client sent is never stored as is.
/// </summary>
internal static class ProfilePicture
{
    public const int MaxSide = 2048;
    public const int JpegQuality = 85;

    /// <summary>Pictures larger than this many pixels are refused before decoding (a small file can claim a huge size).</summary>
    public const long MaxSourcePixels = 50_000_000;

    public sealed record Encoded(byte[] Jpeg, int Width, int Height);

    /// <summary>The re-encoded picture, or null when the bytes are not a picture this server reads.</summary>
    public static Encoded? Process(byte[] bytes)
    {
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec is null) return null;
        var info = codec.Info;
        if (info.Width <= 0 || info.Height <= 0 || (long)info.Width * info.Height > MaxSourcePixels) return null;

        using var decoded = SKBitmap.Decode(codec, new SKImageInfo(info.Width, info.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        if (decoded is null) return null;
        var (width, height) = Fit(decoded.Width, decoded.Height);

        using var scaled = width == decoded.Width && height == decoded.Height
            ? decoded.Copy()
            : decoded.Resize(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul), new SKSamplingOptions(SKCubicResampler.Mitchell));
        if (scaled is null) return null;
        // JPEG has no transparency: lay the picture on white.
        using var flat = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque);
        using (var canvas = new SKCanvas(flat))
        {
            canvas.Clear(SKColors.White);
            canvas.DrawBitmap(scaled, 0, 0);
        }
        using var jpeg = flat.Encode(SKEncodedImageFormat.Jpeg, JpegQuality);
        return jpeg is null ? null : new Encoded(jpeg.ToArray(), width, height);
    }

    /// <summary>The size with the larger side at most <see cref="MaxSide"/>, proportions kept.</summary>
    public static (int Width, int Height) Fit(int width, int height)
    {
        var larger = Math.Max(width, height);
        if (larger <= MaxSide) return (width, height);
        var scale = (double)MaxSide / larger;
        return (Math.Max(1, (int)Math.Round(width * scale)), Math.Max(1, (int)Math.Round(height * scale)));
    }
}
