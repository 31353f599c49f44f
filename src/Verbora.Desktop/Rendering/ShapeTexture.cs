using System.Numerics;
using Raylib_cs;
using SkiaSharp;
using RlColor = Raylib_cs.Color;
using GpuTexture = Raylib_cs.Texture2D;

namespace Verbora.Desktop.Rendering;

/// <summary>
/// One small texture for every flat shape: an antialiased white disc whose opaque middle doubles as raylib's
/// shapes texture. Rounded panels are drawn as nine pieces of it (four disc quarters for the corners, plain white
/// for the rest), so their corners are smooth without a multisampled window (costly under a software renderer)
/// and flat rectangles, rounded panels, carets and fills all share one texture and batch together.
/// </summary>
internal sealed class ShapeTexture : IDisposable
{
    private const int Size = 256;
    private const float Half = Size / 2f;

    private GpuTexture _texture;

    public ShapeTexture()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawCircle(Half, Half, Half, paint);
        }
        // White with coverage as alpha, straight (not premultiplied), as every other texture here.
        var pixels = bitmap.Bytes;
        for (var i = 0; i < pixels.Length; i += 4)
            if (pixels[i + 3] > 0) pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
        unsafe
        {
            fixed (byte* data = pixels)
            {
                var image = new Image { Data = data, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                _texture = Raylib.LoadTextureFromImage(image);
            }
        }
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
        Raylib.SetShapesTexture(_texture, White);
    }

    public uint Id => _texture.Id;

    /// <summary>A patch inside the disc's opaque middle: plain white for flat shapes.</summary>
    public static Rectangle White => new(Half - 8, Half - 8, 16, 16);

    /// <summary>Where the white patch's middle is in texture coordinates (for hand-built geometry).</summary>
    public static Vector2 WhiteUv => new(0.5f, 0.5f);

    /// <summary>The corner radius a rounded rectangle is drawn with: at most half its shorter side.</summary>
    public static float FitRadius(Rectangle r, float radius) => MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2);

    /// <summary>
    /// A rectangle with corners of <paramref name="radius"/> pixels, antialiased. <paramref name="body"/>: whole
    /// pixels of the middle between the corners (see <see cref="Middle"/>, across or down as
    /// <paramref name="across"/> says) left undrawn, for the caller to fill.
    /// </summary>
    public void DrawRounded(Rectangle r, float radius, RlColor colour, Box? body = null, bool? across = null)
    {
        radius = FitRadius(r, radius);
        if (radius < 0.5f) { Raylib.DrawTexturePro(_texture, White, r, Vector2.Zero, 0, colour); return; }
        var (x0, y0, x1, y1) = (r.X, r.Y, r.X + r.Width, r.Y + r.Height);
        // Where two corners meet (a pill's ends, a disc) they are one piece of the disc: fewer quads, same picture.
        bool tall = r.Height - 2 * radius <= 0, wide = r.Width - 2 * radius <= 0;
        if (tall && wide) Piece(new Rectangle(0, 0, Size, Size), r, colour);
        else if (tall)
        {
            Piece(new Rectangle(0, 0, Half, Size), new Rectangle(x0, y0, radius, r.Height), colour);
            Piece(new Rectangle(Half, 0, Half, Size), new Rectangle(x1 - radius, y0, radius, r.Height), colour);
        }
        else if (wide)
        {
            Piece(new Rectangle(0, 0, Size, Half), new Rectangle(x0, y0, r.Width, radius), colour);
            Piece(new Rectangle(0, Half, Size, Half), new Rectangle(x0, y1 - radius, r.Width, radius), colour);
        }
        else
        {
            // Corners: the disc's quarters.
            Piece(new Rectangle(0, 0, Half, Half), new Rectangle(x0, y0, radius, radius), colour);
            Piece(new Rectangle(Half, 0, Half, Half), new Rectangle(x1 - radius, y0, radius, radius), colour);
            Piece(new Rectangle(0, Half, Half, Half), new Rectangle(x0, y1 - radius, radius, radius), colour);
            Piece(new Rectangle(Half, Half, Half, Half), new Rectangle(x1 - radius, y1 - radius, radius, radius), colour);
        }
        if (tall && wide) return;
        // Between the corners: the middle, and on either side of it the edges' middles (none beside a pill's).
        across ??= !tall;
        if (across.Value)
        {
            Piece(White, new Rectangle(x0 + radius, y0, r.Width - 2 * radius, radius), colour);
            Piece(White, new Rectangle(x0 + radius, y1 - radius, r.Width - 2 * radius, radius), colour);
        }
        else
        {
            Piece(White, new Rectangle(x0, y0 + radius, radius, r.Height - 2 * radius), colour);
            Piece(White, new Rectangle(x1 - radius, y0 + radius, radius, r.Height - 2 * radius), colour);
        }
        var middle = Middle(r, radius, across.Value);
        if (body is not { } b) { Piece(White, middle, colour); return; }
        // Around the body, which lies inside the middle: edges on whole pixels, so no pixel centre sits on them.
        var (mx1, my1) = (middle.X + middle.Width, middle.Y + middle.Height);
        Piece(White, new Rectangle(middle.X, middle.Y, middle.Width, b.Y - middle.Y), colour);
        Piece(White, new Rectangle(middle.X, b.Y + b.H, middle.Width, my1 - (b.Y + b.H)), colour);
        Piece(White, new Rectangle(middle.X, b.Y, b.X - middle.X, b.H), colour);
        Piece(White, new Rectangle(b.X + b.W, b.Y, mx1 - (b.X + b.W), b.H), colour);
    }

    /// <summary>
    /// The middle of a rounded rectangle, between its corners: the band across its whole width between the top
    /// and bottom corners, or the column down its whole height between the left and right ones.
    /// </summary>
    public static Rectangle Middle(Rectangle r, float radius, bool across) => across
        ? new(r.X, r.Y + radius, r.Width, r.Height - 2 * radius)
        : new(r.X + radius, r.Y, r.Width - 2 * radius, r.Height);

    private void Piece(Rectangle source, Rectangle dest, RlColor colour)
    {
        if (dest.Width <= 0 || dest.Height <= 0) return;
        Raylib.DrawTexturePro(_texture, source, dest, Vector2.Zero, 0, colour);
    }

    public void Dispose()
    {
        if (_texture.Id == 0) return;
        Raylib.SetShapesTexture(default, default);
        Raylib.UnloadTexture(_texture);
        _texture = default;
    }
}
