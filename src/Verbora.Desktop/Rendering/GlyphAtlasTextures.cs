using Raylib_cs;
using Verbora.Desktop.Text;
using GpuTexture = Raylib_cs.Texture2D;

namespace Verbora.Desktop.Rendering;

/// <summary>
/// GPU copies of the glyph atlas pages (gray + alpha: white glyphs whose coverage is the alpha, tinted when
/// drawn). New pages are uploaded whole; after that only the band of rows the atlas wrote since the last sync.
/// </summary>
internal sealed class GlyphAtlasTextures : IDisposable
{
    private readonly GlyphAtlas _atlas;
    private readonly List<GpuTexture> _pages = [];
    private byte[] _staging = [];

    public GlyphAtlasTextures(GlyphAtlas atlas) => _atlas = atlas;

    public int PageCount => _pages.Count;

    /// <summary>The texture of a page, valid after <see cref="Sync"/> this frame.</summary>
    public GpuTexture Page(int index) => _pages[index];

    /// <summary>Brings every page's texture up to date; call after this frame's layouts and before drawing glyphs.</summary>
    public unsafe void Sync()
    {
        var size = _atlas.PageSize;
        for (var p = 0; p < _atlas.PageCount; p++)
        {
            if (p == _pages.Count)
            {
                _atlas.TryTakeDirtyRows(p, out _, out _);
                var bytes = Stage(size);
                _atlas.CopyPageAsGrayAlpha(p, 0, size, bytes);
                GpuTexture texture;
                fixed (byte* data = bytes)
                {
                    var image = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                    texture = Raylib.LoadTextureFromImage(image);
                }
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
                _pages.Add(texture);
                continue;
            }
            if (!_atlas.TryTakeDirtyRows(p, out var first, out var rows)) continue;
            var band = Stage(rows);
            _atlas.CopyPageAsGrayAlpha(p, first, rows, band);
            Raylib.UpdateTextureRec(_pages[p], new Rectangle(0, first, size, rows), (ReadOnlySpan<byte>)band);
        }
    }

    private Span<byte> Stage(int rows)
    {
        var needed = rows * _atlas.PageSize * 2;
        if (_staging.Length < needed) _staging = new byte[Math.Max(needed, _staging.Length * 2)];
        return _staging.AsSpan(0, needed);
    }

    public void Dispose()
    {
        foreach (var page in _pages) Raylib.UnloadTexture(page);
        _pages.Clear();
    }
}
