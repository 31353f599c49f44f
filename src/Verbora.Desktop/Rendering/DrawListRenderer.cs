using Raylib_cs;
using Verbora.Desktop.Hosting;
using Verbora.Desktop.Platform;
using Verbora.Desktop.Text;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.Desktop.Rendering;

/// <summary>
/// Rasterises the engine's draw list with raylib: every label is laid out first (see <see cref="FrameLabels"/>),
/// the atlas pages are synced to the GPU, commands sharing a texture are grouped where nothing between them
/// overlaps (<see cref="DrawOrder"/>), then everything is drawn with its clip; or, when the list changed only in a
/// small part since the last frame, just that part over the copy of the last frame (<see cref="FrameReuse"/>).
/// </summary>
internal sealed class DrawListRenderer : IDisposable
{
    private readonly TextEngine _text;
    private readonly GpuTextures _textures;
    private readonly GlyphAtlasTextures _pages;
    private readonly ClipState _clip = new();
    private readonly ImageDrawer _images;
    private readonly TextDrawer _glyphs;
    private readonly DrawOrder _order = new();
    private readonly HiddenCommands _hidden = new();
    private readonly FrameReuse _reuse = new();
    private readonly ScrollCopy _scroll = new();
    private readonly DrawClasses _classes;
    private readonly ShapeTexture _shapes = new();
    private readonly VeilFold _fold = new();
    private readonly FrameLabels _frameLabels;
    private readonly SeenFaults _reported = new();
    private TextLayout?[] _layouts = new TextLayout?[256];
    private LabelImage?[] _labelImages = new LabelImage?[256];
    private readonly LabelPages _labels;
    private long[] _keys = new long[256];
    private Rect[] _bounds = new Rect[256];

    public DrawListRenderer(GpuTextures textures, TextEngine text)
    {
        _text = text;
        _textures = textures;
        _pages = new GlyphAtlasTextures(text.Atlas);
        _images = new ImageDrawer(textures, _clip, _shapes);
        _glyphs = new TextDrawer(_pages);
        _labels = new LabelPages(_glyphs);
        _classes = new DrawClasses(textures, _pages, _labels, _shapes);
        _frameLabels = new FrameLabels(text, _labels, ReportOnce);
    }

    /// <summary>Draws each label as one quad from the label page (the default); off, glyph by glyph (benchmarks compare).</summary>
    public bool LabelsFromPages { get; set; } = true;

    /// <summary>Groups commands by texture when true (the default); off draws in list order (benchmarks compare).</summary>
    public bool Regroup { get; set; } = true;

    /// <summary>Shows the last frame again while the draw list is unchanged (see <see cref="FrameReuse"/>).</summary>
    public bool ReuseStillFrames { get; set; } = true;

    public long ReusedFrames => _reuse.ReusedFrames;

    /// <summary>Frames drawn by moving a scrolled viewport's pixels and drawing only what the move left (see <see cref="ScrollCopy"/>).</summary>
    public long ScrollCopiedFrames { get; private set; }

    /// <summary>Draws scrolled frames by moving the last frame's pixels (the default); off, drawn whole (tests and benchmarks compare).</summary>
    public bool CopyScrolls { get; set; } = true;

    /// <summary>Folds a see-through veil over the whole window into what lies beneath it (the default; see <see cref="VeilFold"/>); off, it is drawn as a layer.</summary>
    public bool FoldVeils { get; set; } = true;

    /// <summary>Fills large opaque panels by clears where that paints the same pixels (the default; see <see cref="PanelClear"/>); off, as quads.</summary>
    public bool ClearPanels { get; set; } = true;

    /// <summary>Drawing passes that folded a veil (a scrolled frame's patches count one each).</summary>
    public long FoldedVeils { get; private set; }

    // What Prepare found, for Draw.
    private UIDrawList? _list;
    private FrameChange _change;
    private bool _scrolled;
    private bool _unsettled;
    private readonly SettledSize _size = new();
    // The window's area in pixels, for the frame being drawn.
    private float _windowArea;
    private Raylib_cs.Color _background;

    /// <summary>
    /// Builds this frame's list, lays out its labels and compares it with the frame on screen. Returns whether the
    /// window shows something else now, so a frame has to be drawn and presented (false: the window already shows it).
    /// </summary>
    public bool Prepare(Raylib_cs.Color background)
    {
        var list = UIDrawList.Build();
        FramePhases.Mark(FramePhase.Build);
        var commands = list.commands;
        var scale = list.scaleFactor;
        Array.Clear(_layouts, 0, _prepared);
        Array.Clear(_labelImages, 0, _prepared);
        Grow(commands.Length);
        _prepared = commands.Length;

        _frameLabels.LayOut(commands, scale, _layouts);
        FramePhases.Mark(FramePhase.LayOut);
        _pages.Sync();
        if (LabelsFromPages) _frameLabels.Pictures(commands, _layouts, _labelImages);
        FramePhases.Mark(FramePhase.Labels);
        _classes.Classify(commands, scale, _layouts, _labelImages, _keys, _bounds);
        FramePhases.Mark(FramePhase.Classify);

        _list = list;
        _background = background;
        _change = ReuseStillFrames
            ? _reuse.Compare(commands, _layouts.AsSpan(0, commands.Length), _bounds.AsSpan(0, commands.Length), list.windowSize, scale, _text.Atlas.Generation, background)
            : FrameChange.All;
        // Just resized: drawn whole and swapped until the sizes hold (see SettledSize).
        _unsettled = ReuseStillFrames && !_size.Check();
        if (_unsettled) _change = FrameChange.All;
        _scrolled = !_unsettled && CopyScrolls && ReuseStillFrames && !_change.IsNone && !IsSmall(_change, list.windowSize)
            && (BackHolds || _reuse.HasCopy) && _reuse.SameFrame(list.windowSize, scale, _text.Atlas.Generation, background)
            && FindScroll(commands, list.windowSize);
        FramePhases.Mark(FramePhase.Compare);
        return !_change.IsNone || !_reuse.HasCopy && !BackHolds;
    }

    /// <summary>
    /// Presents changed parts of the window alone (see <see cref="PartPresenter"/>); null: every presented frame is
    /// swapped whole.
    /// </summary>
    public PartPresenter? Parts { get; set; }

    // The back buffer holds the remembered frame in full: nothing swapped it since (only parts were presented).
    private bool _backHolds;

    private bool BackHolds => _backHolds && Parts is not null && ReuseStillFrames;

    /// <summary>
    /// Draws the prepared list over its background: shows the copy of a still screen, redraws only the changed part
    /// over the copy (or over the back buffer while it still holds the last frame) when that part is small, or draws
    /// the whole list. Returns the part to present with <see cref="PresentPart"/> (the whole window when
    /// <paramref name="presentWhole"/>), or null when the frame is to be
    /// swapped whole (then call <see cref="Swapped"/> after the swap).
    /// </summary>
    public (int X, int Y, int W, int H)? Draw(bool presentWhole = false)
    {
        if (_list is not { } list) return null;
        var commands = list.commands;
        var scale = list.scaleFactor;
        var layouts = _layouts.AsSpan(0, commands.Length);
        var bounds = _bounds.AsSpan(0, commands.Length);
        var change = _change;
        var background = _background;
        var small = IsSmall(change, list.windowSize);
        var held = BackHolds;
        var whole = (0, 0, (int)list.windowSize.X, (int)list.windowSize.Y);
        // What lies under a later opaque rectangle, found once for every pass of the frame (a scrolled frame has several).
        _hidden.Find(commands, bounds, list.windowSize, scale);
        _windowArea = list.windowSize.X * list.windowSize.Y;
        _images.WindowArea = ClearPanels ? _windowArea : 0;
        if (_unsettled)
        {
            DrawList(commands, scale, background, null);
            _reuse.Forget();
            return null;
        }
        if (_scrolled && DrawScrolled(commands, scale, list.windowSize, background, held, out var moved))
            return moved is null ? null : presentWhole ? whole : moved;
        if (change.IsNone && held)
        {
            _reuse.CountReused();
            return whole;   // shown again (a refresh, an expose): the back buffer has it all
        }
        if (change.IsNone && _reuse.HasCopy)
        {
            _reuse.Present();
            return null;
        }
        var redrawPart = !change.IsNone && small && (held || _reuse.HasCopy);
        if (redrawPart && !held) _reuse.Show();
        DrawList(commands, scale, background, redrawPart ? change.Area : null);
        if (!ReuseStillFrames) return null;
        if (!change.IsNone) _reuse.Remember(commands, layouts, bounds, list.windowSize, scale, _text.Atlas.Generation, background);
        if (redrawPart && Parts is not null)
        {
            // The back buffer now holds this frame; the copy lags behind it and is taken afresh before the next swap.
            _reuse.Drop();
            // The back buffer holds the whole frame, so putting all of it up costs one copy and no redraw.
            return presentWhole ? whole : change.Area;
        }
        if (redrawPart) _reuse.CaptureArea(change.Area);
        // Copied once the screen changes little or not at all, so the frames after redraw only the change.
        else if (change.IsNone || small) _reuse.Capture(list.windowSize);
        else if (CopyScrolls && ScrollCopy.MayScroll(commands))
        {
            // A frame drawn whole may start a scroll: the next frame moves its pixels, so they are kept, in the back
            // buffer when parts are presented (putting all of it up costs about what a swap does), else in the copy.
            if (Parts is null) _reuse.Capture(list.windowSize);
            else
            {
                _reuse.Drop();
                return whole;
            }
        }
        else _reuse.Drop();
        return null;
    }

    private bool IsSmall(FrameChange change, System.Numerics.Vector2 window) =>
        !change.IsAll && !change.IsNone && (long)change.Area.W * change.Area.H <= (long)(window.X * window.Y * MaxRedrawnShare);

    private bool FindScroll(ReadOnlySpan<DrawCommand> commands, System.Numerics.Vector2 window)
    {
        var (old, oldLayouts, oldRevisions, oldBounds) = _reuse.Remembered;
        return _scroll.Find(old.Span, oldLayouts.Span, oldRevisions.Span, oldBounds.Span, commands, _layouts.AsSpan(0, commands.Length),
            _bounds.AsSpan(0, commands.Length), new Box(0, 0, (int)window.X, (int)window.Y));
    }

    // A scrolled frame: the viewport's pixels of the last frame moved, then the patches drawn over. False when there
    // was nothing to move from (the frame is then drawn whole); else the part to present, or null to swap.
    private bool DrawScrolled(ReadOnlySpan<DrawCommand> commands, float scale, System.Numerics.Vector2 window,
        Raylib_cs.Color background, bool held, out (int X, int Y, int W, int H)? part)
    {
        part = null;
        if (!held) _reuse.Show();   // the whole last frame on the window first: the copy holds it
        if (!_reuse.Shift(_scroll.Viewport.Tuple, _scroll.Rows, held, window)) return false;
        foreach (var patch in _scroll.Patches) DrawList(commands, scale, background, patch.Tuple);
        ScrollCopiedFrames++;
        _reuse.Remember(commands, _layouts.AsSpan(0, commands.Length), _bounds.AsSpan(0, commands.Length), window, scale, _text.Atlas.Generation, background);
        if (Parts is not null)
        {
            // The back buffer holds this frame now; the copy is taken afresh from it when needed.
            _reuse.Drop();
            part = _scroll.Changed.Tuple;
            return true;
        }
        _reuse.Capture(window);
        return true;
    }

    /// <summary>Puts the part <see cref="Draw"/> returned on the window (a frame that is not swapped).</summary>
    /// <returns>Whether the part was the whole window.</returns>
    public bool PresentPart((int X, int Y, int W, int H) part)
    {
        Rlgl.DrawRenderBatchActive();
        var window = _list?.windowSize ?? default;
        Parts!.Present(part, (int)window.Y);
        _backHolds = true;
        return part.X <= 0 && part.Y <= 0 && part.W >= (int)window.X && part.H >= (int)window.Y;
    }

    /// <summary>After a whole-window swap: the back buffer may hold anything now.</summary>
    public void Swapped()
    {
        _backHolds = false;
        _size.Swapped();
    }

    /// <summary>Prepares and draws in one step (inside BeginDrawing/EndDrawing).</summary>
    public void Draw(Raylib_cs.Color background)
    {
        Prepare(background);
        Draw();
    }

    private int _prepared;

    /// <summary>Above this share of the window a changed part is drawn with the rest: copying it back costs more.</summary>
    private const float MaxRedrawnShare = 0.4f;

    /// <summary>Draws the list, or only its commands that touch <paramref name="part"/> (clipped to it).</summary>
    private void DrawList(ReadOnlySpan<DrawCommand> commands, float scale, Raylib_cs.Color background, (int X, int Y, int W, int H)? part)
    {
        _clip.Limit = part;
        _clip.Set(null);   // the clear below keeps to the part too
        // What lies under a later opaque rectangle is not drawn, and an opaque backdrop over the whole window is
        // drawn as the clear colour: fills and blends a software renderer would spend on pixels painted over.
        var hidden = _hidden.Hidden;
        var backdrop = _hidden.Backdrop;
        var veil = FoldVeils && _hidden.Veil >= 0 && _fold.Begin(RaylibColors.From(commands[_hidden.Veil].color)) ? _hidden.Veil : -1;
        if (veil >= 0) FoldedVeils++;
        ColourClear.Clear(_fold.Fold(backdrop >= 0 ? RaylibColors.From(commands[backdrop].color) : background));

        ReadOnlySpan<int> order = Regroup ? _order.Arrange(_keys.AsSpan(0, commands.Length), _bounds.AsSpan(0, commands.Length)) : default;
        FramePhases.Mark(FramePhase.Arrange);
        var n = Regroup ? order.Length : commands.Length;
        var area = part is { } p ? new Rect(p.X, p.Y, p.W, p.H) : default;
        for (var k = 0; k < n; k++)
        {
            var i = Regroup ? order[k] : k;
            if (hidden[i] || i == backdrop || i == veil) continue;
            if (part is not null && !Touches(_bounds[i], area)) continue;
            DrawOne(in commands[i], _layouts[i], _labelImages[i], scale, i < veil);
        }
        FramePhases.Mark(FramePhase.Submit);
        _fold.End();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        _clip.Limit = null;
        _clip.Set(null);
    }

    private static bool Touches(Rect bounds, Rect area) => bounds.width > 0 && bounds.height > 0 && bounds.Overlaps(area);

    /// <param name="veiled">Beneath the veil being folded: drawn with its colour folded toward the veil's.</param>
    private void DrawOne(in DrawCommand c, TextLayout? layout, LabelImage? label, float scale, bool veiled)
    {
        try
        {
            _clip.Set(c.clipped ? c.clipPixelRect : null);
            // Only in a whole frame: in a part's pass (a scrolled frame draws several) the quad is small, and the
            // clear's flushes would each cost the software renderer another pass over its threads.
            if (c.kind == DrawKind.Rect && _clip.Limit is null && ClearPanels && PanelClear.TryFill(in c, _clip, _windowArea, veiled ? _fold : null)) return;
            // Only label pictures are premultiplied; raylib flushes its batch only when the mode really changes.
            Rlgl.SetBlendMode(label is null ? BlendMode.Alpha : BlendMode.AlphaPremultiply);
            _fold.Use(veiled, label is not null);
            switch (c.kind)
            {
                case DrawKind.Text when label is { } image:
                    TextDrawer.DrawLabel(in c, image, _labels.Page);
                    break;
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
                    _images.Veil = veiled ? _fold : null;
                    _images.Draw(in c, scale);
                    break;
            }
        }
        catch (Exception e) { ReportOnce(e, c.source?.name); }
    }

    private void Grow(int n)
    {
        if (_layouts.Length >= n) return;
        var size = Math.Max(n, _layouts.Length * 2);
        _layouts = new TextLayout?[size];
        _labelImages = new LabelImage?[size];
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
        _fold.Dispose();
        _labels.Dispose();
        _shapes.Dispose();
        _pages.Dispose();
    }
}
