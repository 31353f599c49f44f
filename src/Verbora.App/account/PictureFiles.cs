using SkiaSharp;

namespace Verbora.App.Account;

/// <summary>Picture files on disk: the user's Pictures folder, its images newest first, thumbnails, and the
/// upload encoding (larger side at most 2048 pixels, JPEG 85, Base64). Safe to call off the main thread.</summary>
public static class PictureFiles
{
    public const int MaxSide = 2048;
    public const int JpegQuality = 85;
    public const int ThumbnailSide = 256;

    private static readonly string[] Extensions = [".jpg", ".jpeg", ".png", ".webp", ".bmp", ".gif"];

    public static bool IsPicture(string path) => Extensions.Contains(Path.GetExtension(path).ToLowerInvariant());

    /// <summary>The XDG Pictures folder: XDG_PICTURES_DIR from user-dirs.dirs, else ~/Pictures.</summary>
    public static string PicturesFolder()
    {
        var home = System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile);
        var config = System.Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
        try
        {
            foreach (var line in File.ReadLines(Path.Combine(config, "user-dirs.dirs")))
            {
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"').Replace("$HOME", home, StringComparison.Ordinal);
                if (value.Length > 0) return value;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return Path.Combine(home, "Pictures");
    }

    /// <summary>Up to <paramref name="limit"/> pictures directly in <paramref name="folder"/>, newest first.</summary>
    public static IReadOnlyList<string> Newest(string folder, int limit)
    {
        try
        {
            return new DirectoryInfo(folder).EnumerateFiles()
                .Where(f => IsPicture(f.Name))
                .OrderByDescending(f => f.LastWriteTimeUtc)
                .Take(limit)
                .Select(f => f.FullName)
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
    }

    /// <summary>A small PNG of the picture, or null when the file is not a readable picture.</summary>
    public static byte[]? Thumbnail(string path)
    {
        using var bitmap = Load(path, ThumbnailSide);
        if (bitmap is null) return null;
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data?.ToArray();
    }

    /// <summary>The picture scaled so its larger side is at most <see cref="MaxSide"/>, as JPEG 85 in standard
    /// Base64 without line breaks; null when the file is not a readable picture.</summary>
    public static string? EncodeForUpload(string path)
    {
        using var bitmap = Load(path, MaxSide);
        if (bitmap is null) return null;
        using var flat = new SKBitmap(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Opaque);
        using (var canvas = new SKCanvas(flat))
        {
            canvas.Clear(SKColors.White);
            canvas.DrawBitmap(bitmap, 0, 0);
        }
        using var jpeg = flat.Encode(SKEncodedImageFormat.Jpeg, JpegQuality);
        return jpeg is null ? null : Convert.ToBase64String(jpeg.AsSpan());
    }

    /// <summary>The picture, scaled down (proportions kept) when its larger side exceeds <paramref name="maxSide"/>.</summary>
    public static SKBitmap? Load(string path, int maxSide)
    {
        try
        {
            using var codec = SKCodec.Create(path);
            if (codec is null) return null;
            using var full = SKBitmap.Decode(codec);
            if (full is null) return null;
            var larger = Math.Max(full.Width, full.Height);
            if (larger <= maxSide) return full.Copy();
            var scale = (double)maxSide / larger;
            var size = new SKImageInfo(Math.Max(1, (int)Math.Round(full.Width * scale)), Math.Max(1, (int)Math.Round(full.Height * scale)));
            return full.Resize(size, new SKSamplingOptions(SKCubicResampler.Mitchell));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
    }
}
