using SkiaSharp;
using Verbora.Engine;

namespace Verbora.Desktop.Platform;

/// <summary>
/// Decodes PNG, JPEG, WebP, GIF (first frame) and BMP with SkiaSharp into straight-alpha RGBA.
/// Holds no state, so the thread-pool threads that download pictures may call it at once.
/// </summary>
public sealed class SkiaTextureDecoder : ITextureDecoder
{
    /// <summary>Pictures larger than this on either side are refused rather than allocating gigabytes.</summary>
    public const int MaxSide = 8192;

    public DecodedPicture? Decode(ReadOnlySpan<byte> encoded)
    {
        if (encoded.IsEmpty) return null;
        try
        {
            using var data = SKData.CreateCopy(encoded);
            using var codec = SKCodec.Create(data);
            if (codec is null) return null;
            var size = codec.Info;
            if (size.Width <= 0 || size.Height <= 0 || size.Width > MaxSide || size.Height > MaxSide) return null;

            var info = new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var rgba = new byte[info.BytesSize];
            unsafe
            {
                fixed (byte* p = rgba)
                {
                    var result = codec.GetPixels(info, (IntPtr)p);
                    // A truncated file still gives its decoded rows; anything else is not a picture.
                    if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) return null;
                }
            }
            return codec.EncodedOrigin == SKEncodedOrigin.TopLeft
                ? new DecodedPicture(size.Width, size.Height, rgba)
                : Upright(info, rgba, codec.EncodedOrigin);
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Picture could not be decoded: {e.Message}");
            return null;
        }
    }

    // Phone photos keep their pixels as the sensor saw them and say the turn in EXIF.
    private static DecodedPicture Upright(SKImageInfo info, byte[] rgba, SKEncodedOrigin origin)
    {
        var swaps = origin is SKEncodedOrigin.LeftTop or SKEncodedOrigin.RightTop or SKEncodedOrigin.RightBottom or SKEncodedOrigin.LeftBottom;
        var (w, h) = swaps ? (info.Height, info.Width) : (info.Width, info.Height);
        var outInfo = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var source = new SKBitmap();
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(rgba, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            source.InstallPixels(info, handle.AddrOfPinnedObject(), info.RowBytes);
            using var target = new SKBitmap(outInfo);
            using (var canvas = new SKCanvas(target))
            {
                canvas.SetMatrix(OriginMatrix(origin, info.Width, info.Height));
                canvas.DrawBitmap(source, 0, 0);
            }
            return new DecodedPicture(w, h, target.Bytes);
        }
        finally { handle.Free(); }
    }

    private static SKMatrix OriginMatrix(SKEncodedOrigin origin, int w, int h) => origin switch
    {
        SKEncodedOrigin.TopRight => new SKMatrix(-1, 0, w, 0, 1, 0, 0, 0, 1),
        SKEncodedOrigin.BottomRight => new SKMatrix(-1, 0, w, 0, -1, h, 0, 0, 1),
        SKEncodedOrigin.BottomLeft => new SKMatrix(1, 0, 0, 0, -1, h, 0, 0, 1),
        SKEncodedOrigin.LeftTop => new SKMatrix(0, 1, 0, 1, 0, 0, 0, 0, 1),
        SKEncodedOrigin.RightTop => new SKMatrix(0, -1, h, 1, 0, 0, 0, 0, 1),
        SKEncodedOrigin.RightBottom => new SKMatrix(0, -1, h, -1, 0, w, 0, 0, 1),
        SKEncodedOrigin.LeftBottom => new SKMatrix(0, 1, 0, -1, 0, w, 0, 0, 1),
        _ => SKMatrix.Identity,
    };
}
