using System.Runtime.InteropServices;
using SkiaSharp;
using Verbora.Engine;

namespace Verbora.Desktop.Text;

/// <summary>
/// Every glyph drawn so far, rasterised once per (face, glyph, size, subpixel phase) into square pages.
/// New glyphs get their slot at once and their pixels at <see cref="Flush"/> (the text engine flushes after each
/// layout; reading a page flushes too), so a label's new glyphs are drawn together.
///
/// Page format: 8-bit coverage, one byte a pixel, <see cref="PageSize"/> rows of <see cref="PageSize"/> bytes,
/// top row first. It is coverage, not colour, so it has no premultiplication to undo: the renderer uploads
/// it as an alpha-carrying texture (raylib: PIXELFORMAT_UNCOMPRESSED_GRAY_ALPHA via
/// <see cref="CopyPageAsGrayAlpha"/>, since its plain GRAYSCALE format samples alpha as 1) and draws quads
/// tinted with their colour using ordinary (non-premultiplied) alpha blending.
///
/// Pages only grow until <see cref="MaxPages"/>; then the atlas starts over, clearing every page and raising
/// <see cref="Generation"/>. Not thread-safe: used on the thread that lays out text; the renderer reads pages
/// on the window thread, which in this app is the same main thread.
/// </summary>
public sealed class GlyphAtlas : IDisposable
{
    private readonly List<AtlasPage> _pages = [];
    private readonly Dictionary<GlyphKey, AtlasGlyph> _glyphs = [];
    private readonly GlyphRasterizer _rasterizer = new();
    private readonly List<PendingGlyph> _pending = [];
    private readonly List<ushort> _batchIds = [];
    private readonly List<SKPoint> _batchOrigins = [];

    public GlyphAtlas(int pageSize = 1024, int maxPages = 8)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pageSize, 64);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxPages, 1);
        PageSize = pageSize;
        MaxPages = maxPages;
    }

    public int PageSize { get; }

    public int MaxPages { get; }

    public int PageCount => _pages.Count;

    /// <summary>Raised each time the atlas starts over; source rectangles from an older generation are stale.</summary>
    public int Generation { get; private set; }

    public int GlyphCount => _glyphs.Count;

    /// <summary>How many glyphs have been rasterised since the atlas was created (for tests and benchmarks).</summary>
    public long RasterizedCount { get; private set; }

    public ReadOnlySpan<byte> PageData(int page)
    {
        Flush();
        return _pages[page].Pixels;
    }

    /// <summary>Changes whenever the page's pixels change.</summary>
    public int PageVersion(int page)
    {
        Flush();
        return _pages[page].Version;
    }

    /// <summary>
    /// The band of full-width rows written since the last call, so an upload can send only those
    /// (they are contiguous: offset firstRow * PageSize in <see cref="PageData"/>).
    /// </summary>
    public bool TryTakeDirtyRows(int page, out int firstRow, out int rowCount)
    {
        Flush();
        return _pages[page].TryTakeDirtyRows(out firstRow, out rowCount);
    }

    /// <summary>Writes rows as (255, coverage) pairs: white with the coverage as alpha, ready to be tinted.</summary>
    public void CopyPageAsGrayAlpha(int page, int firstRow, int rowCount, Span<byte> destination)
    {
        Flush();
        var source = _pages[page].Pixels.AsSpan(firstRow * PageSize, rowCount * PageSize);
        if (destination.Length < source.Length * 2)
            throw new ArgumentException("Destination holds fewer than two bytes per pixel.", nameof(destination));
        for (int i = 0; i < source.Length; i++)
        {
            destination[2 * i] = 255;
            destination[2 * i + 1] = source[i];
        }
    }

    internal AtlasGlyph GetOrAdd(FontFace face, uint glyphId, float size, int phase)
    {
        int sizeQuarters = Math.Max(1, (int)MathF.Round(size * 4));
        var key = new GlyphKey(face, glyphId, sizeQuarters, phase);
        if (_glyphs.TryGetValue(key, out var entry))
            return entry;

        float rasterSize = sizeQuarters / 4f;
        ushort id = (ushort)Math.Min(glyphId, ushort.MaxValue);
        var bounds = GlyphRasterizer.Measure(face, glyphId, rasterSize, phase);
        if (bounds.Width <= 0 || bounds.Height <= 0 || bounds.Width > PageSize || bounds.Height > PageSize)
        {
            entry = default;
        }
        else
        {
            var (pageIndex, x, y) = Allocate(bounds.Width, bounds.Height);
            entry = new AtlasGlyph(pageIndex, x, y, bounds.Width, bounds.Height, bounds.Left, bounds.Top);
            var origin = new SKPoint(x - bounds.Left + phase / (float)GlyphRasterizer.SubpixelSteps, y - bounds.Top);
            _pending.Add(new PendingGlyph(face, rasterSize, id, origin, entry));
            RasterizedCount++;
        }

        _glyphs[key] = entry;
        return entry;
    }

    /// <summary>Draws the glyphs that have slots but no pixels yet: one Skia call per page, face and size.</summary>
    public void Flush()
    {
        if (_pending.Count == 0)
            return;
        _pending.Sort(static (a, b) =>
        {
            int byPage = a.Slot.Page.CompareTo(b.Slot.Page);
            if (byPage != 0)
                return byPage;
            int byFace = a.Face.IsBold.CompareTo(b.Face.IsBold);
            return byFace != 0 ? byFace : a.Size.CompareTo(b.Size);
        });

        for (int start = 0; start < _pending.Count;)
        {
            var first = _pending[start];
            int end = start;
            _batchIds.Clear();
            _batchOrigins.Clear();
            while (end < _pending.Count && _pending[end].Slot.Page == first.Slot.Page
                   && ReferenceEquals(_pending[end].Face, first.Face) && _pending[end].Size == first.Size)
            {
                var glyph = _pending[end];
                _batchIds.Add(glyph.GlyphId);
                _batchOrigins.Add(glyph.Origin);
                _pages[glyph.Slot.Page].MarkWritten(glyph.Slot.Y, glyph.Slot.Height);
                end++;
            }
            _rasterizer.Draw(_pages[first.Slot.Page].Surface.Canvas, first.Face, first.Size,
                CollectionsMarshal.AsSpan(_batchIds), CollectionsMarshal.AsSpan(_batchOrigins));
            start = end;
        }
        _pending.Clear();
    }

    private (int Page, int X, int Y) Allocate(int width, int height)
    {
        for (int p = 0; p < _pages.Count; p++)
            if (_pages[p].TryAllocate(width, height, out int x, out int y))
                return (p, x, y);

        if (_pages.Count == MaxPages)
        {
            Debug.Log($"Glyph atlas full ({MaxPages} pages of {PageSize}px); clearing it and rasterising again.");
            Clear();
            if (_pages[0].TryAllocate(width, height, out int x0, out int y0))
                return (0, x0, y0);
        }

        var page = new AtlasPage(PageSize);
        _pages.Add(page);
        page.TryAllocate(width, height, out int nx, out int ny);
        return (_pages.Count - 1, nx, ny);
    }

    /// <summary>Forgets every glyph and empties the pages (which stay allocated, so textures made from them stay valid).</summary>
    public void Clear()
    {
        _pending.Clear();
        foreach (var page in _pages)
            page.Clear();
        _glyphs.Clear();
        _rasterizer.Clear();
        Generation++;
    }

    public void Dispose()
    {
        foreach (var page in _pages)
            page.Dispose();
        _pages.Clear();
        _rasterizer.Dispose();
    }

    private readonly record struct GlyphKey(FontFace Face, uint GlyphId, int SizeQuarters, int Phase);

    private readonly record struct PendingGlyph(FontFace Face, float Size, ushort GlyphId, SKPoint Origin, AtlasGlyph Slot);
}
