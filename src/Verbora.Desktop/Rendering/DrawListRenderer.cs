using Verbora.Desktop.Text;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.Desktop.Rendering;

/// <summary>
/// Rasterises the engine's draw list with raylib: first every label is laid out (new glyphs land in the atlas),
/// then the atlas pages are synced to the GPU, then the commands are drawn in order with their clips.
/// </summary>
internal sealed class DrawListRenderer : IDisposable
{
    private readonly TextEngine _text;
    private readonly GlyphAtlasTextures _pages;
    private readonly ClipState _clip = new();
    private readonly ImageDrawer _images;
    private readonly TextDrawer _glyphs;
    private TextLayout?[] _layouts = new TextLayout?[256];
    private readonly HashSet<string> _reported = [];

    public DrawListRenderer(GpuTextures textures, TextEngine text)
    {
        _text = text;
        _pages = new GlyphAtlasTextures(text.Atlas);
        _images = new ImageDrawer(textures, _clip);
        _glyphs = new TextDrawer(_pages);
    }

    /// <summary>Commands drawn in the last frame (benchmarks check the screen is what they built).</summary>
    public int LastCommandCount { get; private set; }

    public long AtlasBytesUploaded => _pages.UploadedBytes;

    public void Draw()
    {
        var list = UIDrawList.Build();
        var commands = list.commands;
        var scale = list.scaleFactor;
        LastCommandCount = commands.Length;
        if (_layouts.Length < commands.Length) _layouts = new TextLayout?[Math.Max(commands.Length, _layouts.Length * 2)];

        LayOut(commands, scale);
        _pages.Sync();

        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            try
            {
                _clip.Set(c.clipped ? c.clipPixelRect : null);
                switch (c.kind)
                {
                    case DrawKind.Text when _layouts[i] is { } layout:
                        _glyphs.DrawGlyphs(in c, layout);
                        break;
                    case DrawKind.Selection when _layouts[i] is { } layout:
                        TextDrawer.DrawSelection(in c, layout);
                        break;
                    case DrawKind.Caret when _layouts[i] is { } layout:
                        TextDrawer.DrawCaret(in c, layout, scale, c.fontSize * scale);
                        break;
                    case DrawKind.Rect or DrawKind.Image or DrawKind.RawImage:
                        _images.Draw(in c, scale);
                        break;
                }
            }
            catch (Exception e) { ReportOnce(e, c.source?.name); }
        }
        _clip.Set(null);
        Array.Clear(_layouts, 0, commands.Length);
    }

    private void LayOut(ReadOnlySpan<DrawCommand> commands, float scale)
    {
        var generation = _text.Atlas.Generation;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.kind is not (DrawKind.Text or DrawKind.Selection or DrawKind.Caret)) continue;
            _layouts[i] = _text.Layout(TextRequests.For(in c, scale));
        }
        if (_text.Atlas.Generation == generation) return;
        // The atlas started over while this frame's labels were laid out: the earlier ones point at cleared pixels.
        for (var i = 0; i < commands.Length; i++)
            if (_layouts[i] is { } l && l.AtlasGeneration != _text.Atlas.Generation)
                _layouts[i] = _text.Layout(TextRequests.For(in commands[i], scale));
    }

    private void ReportOnce(Exception e, string? what)
    {
        if (_reported.Add(e.GetType().Name + e.Message)) Debug.LogError($"Drawing {what ?? "a screen element"} failed: {e}");
    }

    public void Dispose() => _pages.Dispose();
}
