namespace Verbora.Engine;

/// <summary>
/// A picture: its encoded bytes as received and, once decoded, its size and RGBA pixels
/// (rows from the top). The window host uploads it to the GPU and keeps its own handle in <see cref="hostHandle"/>.
/// </summary>
/// <remarks>
/// Without a registered <see cref="Decoder"/> (headless runs), a picture is kept undecoded: width and height
/// are 0 and <see cref="pixels"/> is empty, but <see cref="encoded"/> holds the bytes.
/// </remarks>
public sealed class Texture2D
{
    /// <summary>The picture decoder the host registered; null in a headless run.</summary>
    public static ITextureDecoder? Decoder { get; set; }

    /// <summary>A blank (transparent) picture of the given size.</summary>
    public Texture2D(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        this.width = width;
        this.height = height;
        pixels = new byte[checked(width * height * 4)];
        encoded = [];
    }

    private Texture2D(byte[] encoded, DecodedPicture? picture)
    {
        this.encoded = encoded;
        width = picture?.Width ?? 0;
        height = picture?.Height ?? 0;
        pixels = picture?.Rgba ?? [];
    }

    public int width { get; private set; }
    public int height { get; private set; }

    /// <summary>RGBA pixels, 4 bytes each, rows from the top; empty when not decoded.</summary>
    public byte[] pixels { get; private set; }

    /// <summary>The bytes the picture was made from (PNG, JPEG…); empty for a blank picture.</summary>
    public byte[] encoded { get; private set; }

    public bool isDecoded => pixels.Length > 0 && width > 0 && height > 0;

    /// <summary>Owned by the window host (its GPU texture); the engine never reads it.</summary>
    public object? hostHandle { get; set; }

    /// <summary>Bumped when the pixels change, so the host knows to upload them again.</summary>
    public int revision { get; private set; }

    /// <summary>Says that <see cref="pixels"/> were written in place (a video picture), so the host uploads them again.</summary>
    public void MarkChanged() => revision++;

    /// <summary>Pictures that change every few frames (video): the host keeps them without mipmaps, so an update is one upload.</summary>
    public bool isStreaming { get; set; }

    /// <summary>
    /// Makes a texture from encoded bytes, or null when they are not a picture: with a decoder, when it
    /// cannot decode them; without one, when they do not start like a known picture format.
    /// </summary>
    public static Texture2D? FromEncoded(byte[] encoded)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        var decoder = Decoder;
        if (decoder is null)
            return PictureFormat.Detect(encoded) is null ? null : new Texture2D(encoded, null);
        var picture = decoder.Decode(encoded);
        if (picture is null || picture.Width <= 0 || picture.Height <= 0 || picture.Rgba.Length < picture.Width * picture.Height * 4)
            return null;
        return new Texture2D(encoded, picture);
    }

    /// <summary>Replaces this texture's content with the picture in <paramref name="data"/>; false (unchanged) when it is not one.</summary>
    public bool LoadImage(byte[] data)
    {
        var loaded = FromEncoded(data);
        if (loaded is null) return false;
        width = loaded.width;
        height = loaded.height;
        pixels = loaded.pixels;
        encoded = loaded.encoded;
        revision++;
        return true;
    }
}
