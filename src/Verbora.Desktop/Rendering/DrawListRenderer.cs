namespace Verbora.Desktop.Rendering;

/// <summary>Rasterises the engine's draw list with raylib.</summary>
internal sealed class DrawListRenderer : IDisposable
{
    private readonly GpuTextures _textures;

    public DrawListRenderer(GpuTextures textures) => _textures = textures;

    public void Draw()
    {
    }

    public void Dispose()
    {
    }
}
