namespace Verbora.Engine;

/// <summary>
/// Turns encoded picture bytes (PNG, JPEG, WebP…) into pixels. The window host registers one in
/// <see cref="Texture2D.Decoder"/>; the engine itself has none. Called from thread-pool threads, so it must be thread-safe.
/// </summary>
public interface ITextureDecoder
{
    /// <summary>The decoded picture, or null when the bytes are not a picture this decoder reads.</summary>
    DecodedPicture? Decode(ReadOnlySpan<byte> encoded);
}

/// <summary>Pixels of a decoded picture: RGBA, 8 bits a channel, straight alpha, rows from the top.</summary>
public sealed record DecodedPicture(int Width, int Height, byte[] Rgba);
