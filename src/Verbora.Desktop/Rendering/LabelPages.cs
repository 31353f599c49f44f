using System.Numerics;
using Raylib_cs;
using Verbora.Desktop.Text;
using Verbora.Engine;
using RlColor = Raylib_cs.Color;

namespace Verbora.Desktop.Rendering;

/// <summary>Where a label's picture is on the label page: the source rectangle to draw and where it sits against the label's box origin.</summary>
internal readonly record struct LabelImage(Rectangle Source, float OffsetX, float OffsetY, float Width, float Height);

/// <summary>
/// Labels drawn once into a page texture and then shown as one quad each: a software renderer pays per quad, and a
/// label has a quad per glyph. The page holds the glyphs composited with premultiplied alpha (drawn back with the
/// premultiplied blend, the label's transparency as the tint), so the pixels match drawing the glyphs one by one.
/// A label is keyed by its immutable layout and colour; when the page is full it starts over (at most once a second).
/// Labels too large for the page, or that do not fit until it may start over, are drawn glyph by glyph as before.
/// </summary>
internal sealed class LabelPages : IDisposable
{
    public const int Size = 1024;
    private const int MaxHeight = 256, Gap = 1;
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private readonly Dictionary<(TextLayout Layout, uint Rgb), LabelImage> _images = new(ReferenceAndColour.Instance);
    private readonly TextDrawer _glyphs;
    private RenderTexture2D _page;
    /// <summary>Frames between two fresh starts: a screen whose labels do not fit keeps its overflow on glyphs instead of redrawing the page every frame.</summary>
    private const int FramesBetweenStarts = 60;

    private bool _failed, _drawing;
    private long _frame, _startedAt = long.MinValue / 2;
    private int _x, _y, _shelf;

    public LabelPages(TextDrawer glyphs) => _glyphs = glyphs;

    /// <summary>Bumped each time the page starts over: pictures found before that are gone.</summary>
    public int Generation { get; private set; }

    public uint TextureId => _page.Texture.Id;

    public Raylib_cs.Texture2D Page => _page.Texture;

    /// <summary>Labels on the page now (tests and benchmarks read it).</summary>
    public int Count => _images.Count;

    public void BeginFrame() => _frame++;

    /// <summary>
    /// The picture of a label in <paramref name="rgb"/> (its colour outside tags), drawn into the page now if it is not
    /// there yet; null when the label is drawn glyph by glyph (too large, no page, or the page is full this frame).
    /// </summary>
    public LabelImage? Ensure(TextLayout layout, uint rgb)
    {
        if (_failed || layout.QuadSpan.Length == 0) return null;
        if (_images.TryGetValue((layout, rgb), out var found)) return found;
        var (x0, y0, x1, y1) = Extent(layout);
        var (w, h) = ((int)(x1 - x0), (int)(y1 - y0));
        if (w <= 0 || h <= 0 || w > Size || h > MaxHeight) return null;
        if (!EnsurePage()) return null;
        if (!Place(w, h, out var x, out var y))
        {
            if (_frame - _startedAt < FramesBetweenStarts) return null;
            StartOver();
            if (!Place(w, h, out x, out y)) return null;
        }
        Begin();
        var tint = new RlColor((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, (byte)255);
        _glyphs.DrawGlyphsAt(layout, new Vector2(x - x0, y - y0), tint, 1f);
        // Page rows count from the bottom: the source is flipped (negative height) to come out upright.
        var image = new LabelImage(new Rectangle(x, Size - y - h, w, -h), x0, y0, w, h);
        _images[(layout, rgb)] = image;
        return image;
    }

    /// <summary>Ends drawing into the page (call after the labels of a frame were ensured, before drawing the frame).</summary>
    public void End()
    {
        if (!_drawing) return;
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib.EndTextureMode();
        _drawing = false;
    }

    // The whole pixels a label's glyphs cover, against its box origin (fractions stay in the glyph positions).
    private static (float X0, float Y0, float X1, float Y1) Extent(TextLayout layout)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var q in layout.QuadSpan)
        {
            x0 = MathF.Min(x0, q.Dest.X); y0 = MathF.Min(y0, q.Dest.Y);
            x1 = MathF.Max(x1, q.Dest.Right); y1 = MathF.Max(y1, q.Dest.Bottom);
        }
        return (MathF.Floor(x0), MathF.Floor(y0), MathF.Ceiling(x1), MathF.Ceiling(y1));
    }

    // Shelf packing, left to right, top to bottom.
    private bool Place(int w, int h, out int x, out int y)
    {
        if (_x + w > Size) { _y += _shelf + Gap; _x = 0; _shelf = 0; }
        if (_y + h > Size) { x = y = 0; return false; }
        (x, y) = (_x, _y);
        _x += w + Gap;
        _shelf = Math.Max(_shelf, h);
        return true;
    }

    private void StartOver()
    {
        _images.Clear();
        (_x, _y, _shelf) = (0, 0, 0);
        _startedAt = _frame;
        Generation++;
        Begin();
        // Glyphs still waiting in raylib's batch would land on the cleared page after the clear.
        Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
    }

    private void Begin()
    {
        if (_drawing) return;
        _drawing = true;
        Raylib.BeginTextureMode(_page);
        // Premultiplied: colour times coverage added over what is there, coverage accumulated as alpha.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    private unsafe bool EnsurePage()
    {
        if (_page.Id != 0) return true;
        var fbo = Rlgl.LoadFramebuffer();
        var texture = fbo == 0 ? 0 : Rlgl.LoadTexture(null, Size, Size, PixelFormat.UncompressedR8G8B8A8, 1);
        if (fbo != 0 && texture != 0)
        {
            Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (Rlgl.FramebufferComplete(fbo))
            {
                _page = new RenderTexture2D
                {
                    Id = fbo,
                    Texture = new Raylib_cs.Texture2D { Id = texture, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                };
                Raylib.SetTextureFilter(_page.Texture, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(_page.Texture, TextureWrap.Clamp);
                Begin();
                Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
                return true;
            }
        }
        if (texture != 0) Rlgl.UnloadTexture(texture);
        if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
        _failed = true;
        Debug.LogWarning("No label page could be made (framebuffer incomplete); labels are drawn glyph by glyph.");
        return false;
    }

    public void Dispose()
    {
        End();
        _images.Clear();
        if (_page.Id == 0) return;
        Rlgl.UnloadTexture(_page.Texture.Id);
        Rlgl.UnloadFramebuffer(_page.Id);
        _page = default;
    }

    // Layouts compare by reference: one object per laid-out request, shared through the text engine's cache.
    private sealed class ReferenceAndColour : IEqualityComparer<(TextLayout Layout, uint Rgb)>
    {
        public static readonly ReferenceAndColour Instance = new();

        public bool Equals((TextLayout Layout, uint Rgb) a, (TextLayout Layout, uint Rgb) b) => ReferenceEquals(a.Layout, b.Layout) && a.Rgb == b.Rgb;

        public int GetHashCode((TextLayout Layout, uint Rgb) k) => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(k.Layout), k.Rgb);
    }
}
