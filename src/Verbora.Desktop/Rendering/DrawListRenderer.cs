using Raylib_cs;
using Verbora.Desktop.Platform;
using Verbora.Desktop.Text;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.Desktop.Rendering;

/// <summary>
/// Rasterises the engine's draw list with raylib: every label is laid out first (new glyphs land in the atlas),
/// the atlas pages are synced to the GPU, commands sharing a texture are grouped where nothing between them
/// overlaps (<see cref="DrawOrder"/>), then everything is drawn with its clip.
/// </summary>
internal sealed class DrawListRenderer : IDisposable
{
    private const long TrianglesMode = 1;

    private readonly TextEngine _text;
    private readonly GpuTextures _textures;
    private readonly GlyphAtlasTextures _pages;
    private readonly ClipState _clip = new();
    private readonly ImageDrawer _images;
    private readonly TextDrawer _glyphs;
    private readonly DrawOrder _order = new();
    private readonly FrameReuse _reuse = new();
    private readonly ShapeTexture _shapes = new();
    private readonly List<Rect> _clips = [];
    private readonly SeenFaults _reported = new();
    private TextLayout?[] _layouts = new TextLayout?[256];
    private long[] _keys = new long[256];
    private Rect[] _bounds = new Rect[256];

    public DrawListRenderer(GpuTextures textures, TextEngine text)
    {
        _text = text;
        _textures = textures;
        _pages = new GlyphAtlasTextures(text.Atlas);
        _images = new ImageDrawer(textures, _clip, _shapes);
        _glyphs = new TextDrawer(_pages);
    }

    /// <summary>Groups commands by texture when true (the default); off draws in list order (benchmarks compare).</summary>
    public bool Regroup { get; set; } = true;

    /// <summary>Shows the last frame again while the draw list is unchanged (see <see cref="FrameReuse"/>).</summary>
    public bool ReuseStillFrames { get; set; } = true;

    public long ReusedFrames => _reuse.ReusedFrames;

    /// <summary>Draws this frame's list over <paramref name="background"/> (or shows the copy of the same frame).</summary>
    public void Draw(Raylib_cs.Color background)
    {
        var list = UIDrawList.Build();
        var commands = list.commands;
        var scale = list.scaleFactor;
        Grow(commands.Length);

        LayOut(commands, scale);
        _pages.Sync();
        Classify(commands, scale);

        var layouts = _layouts.AsSpan(0, commands.Length);
        var still = ReuseStillFrames && _reuse.SameAsLast(commands, layouts, list.windowSize, scale, _text.Atlas.Generation, background);
        if (still && _reuse.HasCopy)
        {
            _reuse.Present();
            Array.Clear(_layouts, 0, commands.Length);
            return;
        }

        // An opaque backdrop over the whole window is drawn as the clear colour: one full-window blend less,
        // which a software renderer feels.
        var skipFirst = commands.Length > 0 && IsBackdrop(in commands[0], list.windowSize);
        Raylib.ClearBackground(skipFirst ? RaylibColors.From(commands[0].color) : background);
        if (skipFirst)
        {
            _keys[0] = DrawOrder.Alone(0);
            _bounds[0] = default;
        }

        ReadOnlySpan<int> order = Regroup ? _order.Arrange(_keys.AsSpan(0, commands.Length), _bounds.AsSpan(0, commands.Length)) : default;
        var n = Regroup ? order.Length : commands.Length;
        for (var k = 0; k < n; k++)
        {
            var i = Regroup ? order[k] : k;
            if (i == 0 && skipFirst) continue;
            DrawOne(in commands[i], _layouts[i], scale);
        }
        _clip.Set(null);
        if (ReuseStillFrames)
        {
            if (still) _reuse.Capture(list.windowSize);   // the second frame alike: the screen has gone still
            else _reuse.Remember(commands, layouts, list.windowSize, scale, _text.Atlas.Generation, background);
        }
        Array.Clear(_layouts, 0, commands.Length);
    }

    private static bool IsBackdrop(in DrawCommand c, System.Numerics.Vector2 window) =>
        c.kind == DrawKind.Rect && c.color.a >= 0.999f && c.cornerRadius <= 0 && c.outlineWidth <= 0 && c.rotation == 0f
        && !c.clipped && !(c.imageType == ImageType.Filled && c.fillAmount < 1f)
        && c.pixelRect.x <= 0 && c.pixelRect.y <= 0 && c.pixelRect.xMax >= window.X && c.pixelRect.yMax >= window.Y;

    private void DrawOne(in DrawCommand c, TextLayout? layout, float scale)
    {
        try
        {
            _clip.Set(c.clipped ? c.clipPixelRect : null);
            switch (c.kind)
            {
                case DrawKind.Text when layout is not null:
                    _glyphs.DrawGlyphs(in c, layout);
                    break;
                case DrawKind.Selection when layout is not null:
                    TextDrawer.DrawSelection(in c, layout);
                    break;
                case DrawKind.Caret when layout is not null:
                    TextDrawer.DrawCaret(in c, layout, scale, c.fontSize * scale);
                    break;
                case DrawKind.Rect or DrawKind.Image or DrawKind.RawImage:
                    _images.Draw(in c, scale);
                    break;
            }
        }
        catch (Exception e) { ReportOnce(e, c.source?.name); }
    }

    private void LayOut(ReadOnlySpan<DrawCommand> commands, float scale)
    {
        var generation = _text.Atlas.Generation;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.kind is not (DrawKind.Text or DrawKind.Selection or DrawKind.Caret)) continue;
            try { _layouts[i] = _text.Layout(TextRequests.For(in c, scale)); }
            catch (Exception e) { ReportOnce(e, c.source?.name); }
        }
        if (_text.Atlas.Generation == generation) return;
        // The atlas started over while this frame's labels were laid out: the earlier ones point at cleared pixels.
        for (var i = 0; i < commands.Length; i++)
            if (_layouts[i] is { } l && l.AtlasGeneration != _text.Atlas.Generation)
                _layouts[i] = _text.Layout(TextRequests.For(in commands[i], scale));
    }

    /// <summary>Each command's grouping key (texture, drawing mode, clip) and the window pixels it may touch.</summary>
    private void Classify(ReadOnlySpan<DrawCommand> commands, float scale)
    {
        _clips.Clear();
        var shapes = (long)_shapes.Id;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            var bounds = c.pixelRect;
            long texture;
            var mode = 0L;
            switch (c.kind)
            {
                case DrawKind.Text:
                    var page = _layouts[i] is { } layout ? TextPage(layout, ref bounds, c.pixelRect) : -1;
                    texture = page >= 0 && page < _pages.PageCount ? _pages.Page(page).Id : -1;
                    break;
                case DrawKind.Selection or DrawKind.Caret:
                    texture = shapes;
                    bounds = Inflate(bounds, c.fontSize * scale);   // the caret may stand just outside an empty box
                    break;
                case DrawKind.Image when c.sprite is { } s:
                    texture = _textures.Get(s.texture) is { } gpu ? gpu.Id : -1;
                    break;
                case DrawKind.RawImage when c.texture is { } t:
                    texture = _textures.Get(t) is { } raw ? raw.Id : -1;
                    break;
                default:
                    texture = shapes;
                    break;
            }
            if (c.kind is DrawKind.Rect or DrawKind.Image or DrawKind.RawImage && c.imageType == ImageType.Filled && c.fillAmount < 1f)
            {
                if (c.fillMethod == FillMethod.Radial360) mode = TrianglesMode;
                else if (c.cornerRadius > 0 || c.outlineWidth > 0) texture = -1;   // sets its own scissor
            }
            if (c.rotation != 0f) bounds = Circumscribed(bounds);
            if (c.clipped) bounds = bounds.Intersect(c.clipPixelRect);
            _bounds[i] = bounds;
            _keys[i] = texture < 0 ? DrawOrder.Alone(i) : (texture << 24) | (mode << 16) | (long)ClipIndex(in c);
        }
    }

    // The atlas page of a label's glyphs (-1 when they span pages); its bounds grow to glyphs that overhang the box.
    private static int TextPage(TextLayout layout, ref Rect bounds, Rect box)
    {
        var quads = layout.Quads;
        if (quads.Count == 0) { bounds = default; return -1; }
        var page = quads[0].Page;
        float x0 = bounds.x, y0 = bounds.y, x1 = bounds.xMax, y1 = bounds.yMax;
        var ox = MathF.Round(box.x); var oy = MathF.Round(box.y);
        foreach (var q in quads)
        {
            if (q.Page != page) page = -1;
            x0 = MathF.Min(x0, ox + q.Dest.X); y0 = MathF.Min(y0, oy + q.Dest.Y);
            x1 = MathF.Max(x1, ox + q.Dest.Right); y1 = MathF.Max(y1, oy + q.Dest.Bottom);
        }
        bounds = Rect.MinMax(x0, y0, x1, y1);
        return page;
    }

    private int ClipIndex(in DrawCommand c)
    {
        if (!c.clipped) return 0;
        var whole = ClipState.Whole(c.clipPixelRect);
        for (var i = 0; i < _clips.Count; i++)
            if (ClipState.Whole(_clips[i]) == whole) return i + 1;
        _clips.Add(c.clipPixelRect);
        return _clips.Count;
    }

    private static Rect Inflate(Rect r, float by) => new(r.x - by, r.y - by, r.width + 2 * by, r.height + 2 * by);

    private static Rect Circumscribed(Rect r)
    {
        var half = MathF.Sqrt(r.width * r.width + r.height * r.height) / 2;
        var c = r.center;
        return new Rect(c.X - half, c.Y - half, 2 * half, 2 * half);
    }

    private void Grow(int n)
    {
        if (_layouts.Length >= n) return;
        var size = Math.Max(n, _layouts.Length * 2);
        _layouts = new TextLayout?[size];
        _keys = new long[size];
        _bounds = new Rect[size];
    }

    private void ReportOnce(Exception e, string? what)
    {
        if (_reported.FirstTime(e)) Debug.LogError($"Drawing {what ?? "a screen element"} failed: {e}");
    }

    public void Dispose()
    {
        _reuse.Dispose();
        _shapes.Dispose();
        _pages.Dispose();
    }
}
