using Raylib_cs;
using EngineTexture = Verbora.Engine.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Verbora.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's pictures, uploaded on the window's thread the first time one is drawn (and again
/// when its pixels change), freed when a picture has not been drawn for a while.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    /// <summary>Frames a texture may go undrawn before its GPU copy is freed (a few seconds at 60 fps).</summary>
    public const int EvictAfterFrames = 300;

    /// <summary>Pictures at least this large get mipmaps, so they stay smooth when drawn much smaller.</summary>
    private const int MipmapFromSide = 256;

    private sealed class Entry(EngineTexture owner, GpuTexture gpu, int revision)
    {
        public readonly EngineTexture Owner = owner;
        public GpuTexture Gpu = gpu;
        public int Revision = revision;
        public long LastUsed;
    }

    private readonly List<Entry> _entries = [];
    private long _frame;

    public int Count => _entries.Count;

    /// <summary>Pixel uploads so far, first ones and updates (benchmarks compare them with decoded video pictures).</summary>
    public long Uploads { get; private set; }

    /// <summary>The GPU texture for a picture, or null when it has no pixels (yet).</summary>
    public GpuTexture? Get(EngineTexture texture)
    {
        if (!texture.isDecoded) return null;
        if (texture.hostHandle is Entry entry && entry.Owner == texture)
        {
            if (entry.Revision != texture.revision) Refresh(entry);
            entry.LastUsed = _frame;
            return entry.Gpu.Id == 0 ? null : entry.Gpu;
        }
        var gpu = Upload(texture);
        Uploads++;
        if (gpu.Id == 0) return null;
        var created = new Entry(texture, gpu, texture.revision) { LastUsed = _frame };
        texture.hostHandle = created;
        _entries.Add(created);
        return gpu;
    }

    /// <summary>Ends a frame: frees textures not drawn for <see cref="EvictAfterFrames"/> frames.</summary>
    public void EndFrame()
    {
        _frame++;
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (_frame - e.LastUsed <= EvictAfterFrames) continue;
            Free(e);
            _entries.RemoveAt(i);
        }
    }

    private void Refresh(Entry entry)
    {
        Uploads++;
        var t = entry.Owner;
        if (entry.Gpu.Width == t.width && entry.Gpu.Height == t.height && entry.Gpu.Mipmaps <= 1)
            Raylib.UpdateTexture(entry.Gpu, (ReadOnlySpan<byte>)t.pixels);
        else
        {
            Raylib.UnloadTexture(entry.Gpu);
            entry.Gpu = Upload(t);
        }
        entry.Revision = t.revision;
    }

    private static unsafe GpuTexture Upload(EngineTexture texture)
    {
        GpuTexture gpu;
        fixed (byte* pixels = texture.pixels)
        {
            var image = new Image
            {
                Data = pixels, Width = texture.width, Height = texture.height, Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        if (gpu.Id == 0) return gpu;
        // A video picture changes every frame: one plain update each time beats mipmaps made anew.
        if (!texture.isStreaming && Math.Max(texture.width, texture.height) >= MipmapFromSide)
        {
            Raylib.GenTextureMipmaps(ref gpu);
            Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    private static void Free(Entry e)
    {
        if (e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu);
        if (e.Owner.hostHandle == e) e.Owner.hostHandle = null;
    }

    public void Dispose()
    {
        foreach (var e in _entries) Free(e);
        _entries.Clear();
    }
}
