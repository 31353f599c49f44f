/*
 * Checks how GetTexture turns a response body into a Texture2D, with and without a registered
 * decoder. The server offers a body that begins like a PNG and an HTML page; Fetch sends the
 * request and pumps the main-thread queue until it is done. Texture2D.Decoder is static and
 * decides which behaviour applies, so a test must set it before fetching.
 */
using Verbora.Engine.Networking;

namespace Verbora.Engine.Tests.Networking;

public sealed class TextureRequestTests : IDisposable
{
    /// <summary>
    /// Only twelve bytes, not a complete picture. That is enough here because the tests need the
    /// format to be recognised, not real pixels to be decoded.
    /// </summary>
    private static readonly byte[] PngStart = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13];
    private readonly LoopbackHttpServer _server = new();

    public TextureRequestTests()
    {
        MainThread.Drain();
        _server.Route("/pic.png", (_, s) => LoopbackHttpServer.Respond(s, 200, "OK", PngStart, "image/png"));
        _server.Route("/page.html", (_, s) => LoopbackHttpServer.Respond(s, 200, "OK", "<html>not a picture</html>"));
    }

    public void Dispose()
    {
        // The decoder is shared by the whole process; leaving it set would change the result of
        // the test that expects none.
        Texture2D.Decoder = null;
        _server.Dispose();
    }

    private HttpRequest Fetch(string path)
    {
        var request = HttpRequest.GetTexture(_server.Url(path));
        var operation = request.SendWebRequest();
        FramePump.Until(() => operation.isDone, path);
        return request;
    }

    [Fact]
    public void Without_a_decoder_a_picture_is_kept_undecoded_and_anything_else_fails()
    {
        using var picture = Fetch("/pic.png");
        Assert.Equal(HttpResult.Success, picture.result);
        Assert.Equal(PngStart, picture.texture!.encoded);
        // Size is unknown until a decoder has run, so both sides are 0 although the request
        // succeeded and the encoded bytes are kept.
        Assert.Equal((0, 0), (picture.texture.width, picture.texture.height));
        Assert.False(picture.texture.isDecoded);

        using var page = Fetch("/page.html");
        Assert.Equal(HttpResult.DataProcessingError, page.result);
        Assert.Null(page.texture);
        Assert.NotNull(page.error);
    }

    [Fact]
    public void A_registered_decoder_gives_size_and_pixels_and_its_refusal_is_a_processing_error()
    {
        Texture2D.Decoder = new PngOnlyDecoder();

        using var picture = Fetch("/pic.png");
        Assert.Equal((2, 1), (picture.texture!.width, picture.texture.height));
        // The size and the 8 bytes come from the decoder's fixed answer, not from the body.
        Assert.Equal(8, picture.texture.pixels.Length);
        // Decoding must run away from the main thread, so that a large picture does not hold up a
        // frame.
        Assert.NotEqual(Environment.CurrentManagedThreadId, PngOnlyDecoder.LastThread);

        var sprite = Sprite.Whole(picture.texture);
        Assert.Equal(new Rect(0, 0, 2, 1), sprite.rect);

        using var page = Fetch("/page.html");
        Assert.Equal(HttpResult.DataProcessingError, page.result);
    }

    private sealed class PngOnlyDecoder : ITextureDecoder
    {
        public static int LastThread;

        /// <summary>
        /// Returns a fixed 2 by 1 picture for anything detected as PNG. Null means refusal, which
        /// the request reports as DataProcessingError.
        /// </summary>
        public DecodedPicture? Decode(ReadOnlySpan<byte> encoded)
        {
            LastThread = Environment.CurrentManagedThreadId;
            return PictureFormat.Detect(encoded) == "png" ? new DecodedPicture(2, 1, new byte[8]) : null;
        }
    }
}
