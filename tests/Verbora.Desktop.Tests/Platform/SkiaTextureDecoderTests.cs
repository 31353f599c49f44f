/*
 * Feeds encoded pictures made in memory to the decoder and checks the RGBA bytes it returns:
 * straight alpha, top-down rows, null for unreadable input and upright JPEG photos. The photo test
 * draws four coloured quadrants, encodes them, splices in an orientation tag and then names the
 * colour found near each corner. One test also installs the decoder in the static
 * Texture2D.Decoder, which it must put back afterwards.
 */
using SkiaSharp;
using Verbora.Desktop.Platform;
using Verbora.Engine;

namespace Verbora.Desktop.Tests.Platform;

public class SkiaTextureDecoderTests
{
    private static readonly SKColor Red = new(255, 0, 0), Blue = new(0, 0, 255), Green = new(0, 255, 0), White = new(255, 255, 255);
    private readonly SkiaTextureDecoder _decoder = new();

    [Fact]
    public void Png_keeps_straight_alpha_and_rows_from_the_top()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(2, 2, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.SetPixel(0, 0, new SKColor(200, 100, 50, 128));   // top-left, half transparent
        bitmap.SetPixel(1, 1, new SKColor(0, 0, 255, 255));
        var picture = _decoder.Decode(Encode(bitmap, SKEncodedImageFormat.Png));

        Assert.NotNull(picture);
        Assert.Equal((2, 2), (picture.Width, picture.Height));
        Assert.Equal(new byte[] { 200, 100, 50, 128 }, picture.Rgba[..4]);          // not premultiplied (would be 100,50,25)
        // Bytes 12 to 15 are pixel (1, 1), since (1 * 2 + 1) * 4 = 12. Rows stored from the bottom
        // would put another pixel there.
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, picture.Rgba[12..16]);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0 })]   // a PNG signature and nothing after
    public void Bytes_that_are_no_picture_give_null(byte[] bytes)
    {
        Assert.Null(_decoder.Decode(bytes));
    }

    [Fact]
    public void Registered_decoder_makes_engine_textures_from_downloaded_bytes_on_any_thread()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(3, 5, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.Erase(Green);
        var bytes = Encode(bitmap, SKEncodedImageFormat.Png);
        // The decoder slot is static, so the earlier value is kept and restored in the finally
        // block even when an assertion throws; otherwise later tests would run with this one.
        var previous = Texture2D.Decoder;
        Texture2D.Decoder = _decoder;
        try
        {
            // Sixteen decodes share one decoder instance and one byte array, and PLINQ may run
            // them on several threads at once, so state kept in the decoder between calls could
            // show up here.
            var textures = Enumerable.Range(0, 16).AsParallel().Select(_ => Texture2D.FromEncoded(bytes)).ToArray();
            Assert.All(textures, t => Assert.True(t is { isDecoded: true, width: 3, height: 5 }));
        }
        finally { Texture2D.Decoder = previous; }
    }

    // Stored picture: top-left red, top-right blue, bottom-left green, bottom-right white.
    // Expected corners (TL, TR, BL, BR) of the upright picture for each EXIF orientation.
    [Theory]
    [InlineData(1, "R", "B", "G", "W")]
    [InlineData(2, "B", "R", "W", "G")]   // mirrored
    [InlineData(3, "W", "G", "B", "R")]   // turned half round
    [InlineData(4, "G", "W", "R", "B")]   // flipped
    [InlineData(5, "R", "G", "B", "W")]   // transposed
    [InlineData(6, "G", "R", "W", "B")]   // camera held turned: a quarter turn clockwise
    [InlineData(7, "W", "B", "G", "R")]
    [InlineData(8, "B", "W", "R", "G")]   // a quarter turn anticlockwise
    public void Jpeg_photos_are_turned_upright_by_their_exif_orientation(int orientation, string tl, string tr, string bl, string br)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(64, 32, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            Fill(canvas, 0, 0, Red); Fill(canvas, 32, 0, Blue); Fill(canvas, 0, 16, Green); Fill(canvas, 32, 16, White);
        }
        var jpeg = WithExifOrientation(Encode(bitmap, SKEncodedImageFormat.Jpeg), orientation);

        var picture = _decoder.Decode(jpeg);

        Assert.NotNull(picture);
        // Orientations 5 to 8 exchange the axes, so the stored 64x32 picture must come out 32x64.
        var swapped = orientation >= 5;
        Assert.Equal(swapped ? (32, 64) : (64, 32), (picture.Width, picture.Height));
        var (w, h) = (picture.Width, picture.Height);
        // Samples sit a few pixels in from each corner, well inside a quadrant and away from the
        // colour borders that JPEG compression smears. For a 64x32 result the bottom-right sample
        // is (59, 27).
        Assert.Equal(tl, Name(picture, 4, 4));
        Assert.Equal(tr, Name(picture, w - 5, 4));
        Assert.Equal(bl, Name(picture, 4, h - 5));
        Assert.Equal(br, Name(picture, w - 5, h - 5));

        static void Fill(SKCanvas c, int x, int y, SKColor colour)
        {
            using var paint = new SKPaint { Color = colour };
            c.DrawRect(x, y, 32, 16, paint);
        }
    }

    private static string Name(DecodedPicture p, int x, int y)
    {
        var i = (y * p.Width + x) * 4;
        var (r, g, b) = (p.Rgba[i], p.Rgba[i + 1], p.Rgba[i + 2]);
        // JPEG is lossy, so a colour matches when its three channel differences add up to less
        // than 90. Any two of the reference colours differ by 510 in that sum, so a pixel can
        // match only one. An unmatched pixel returns its raw values, which fails the comparison
        // and shows them in the message.
        foreach (var (name, c) in new[] { ("R", Red), ("B", Blue), ("G", Green), ("W", White) })
            if (Math.Abs(r - c.Red) + Math.Abs(g - c.Green) + Math.Abs(b - c.Blue) < 90) return name;
        return $"rgb({r},{g},{b})";
    }

    private static byte[] Encode(SKBitmap bitmap, SKEncodedImageFormat format)
    {
        using var data = bitmap.Encode(format, 100);
        return data.ToArray();
    }

    /// <summary>Inserts an APP1 EXIF segment holding only the orientation tag right after the JPEG's start marker.</summary>
    private static byte[] WithExifOrientation(byte[] jpeg, int orientation)
    {
        byte[] tiff =
        [
            (byte)'M', (byte)'M', 0, 42, 0, 0, 0, 8,       // big-endian TIFF header, first IFD at 8
            0, 1,                                          // one entry
            0x01, 0x12, 0, 3, 0, 0, 0, 1, 0, (byte)orientation, 0, 0,   // Orientation, SHORT, count 1
            0, 0, 0, 0,                                    // no next IFD
        ];
        var payload = "Exif\0\0"u8.ToArray().Concat(tiff).ToArray();
        // A JPEG segment's length counts its own two bytes but not the marker: 6 bytes of Exif
        // header plus 26 of TIFF plus 2 gives 34, written high byte first as 0x00, 0x22.
        var length = payload.Length + 2;
        var segment = new byte[] { 0xFF, 0xE1, (byte)(length >> 8), (byte)length }.Concat(payload);
        return jpeg[..2].Concat(segment).Concat(jpeg[2..]).ToArray();
    }
}
