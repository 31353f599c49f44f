using Verbora.Desktop.Text;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.Desktop.Rendering;

/// <summary>
/// What the renderer needs to know of each command before drawing: the key it groups by (<see cref="DrawOrder"/>)
/// and the window pixels it may touch (for grouping and for the changed part of a frame).
/// </summary>
internal sealed class DrawClasses(GpuTextures textures, GlyphAtlasTextures pages, LabelPages labels, ShapeTexture shapeTexture)
{
    private const long TrianglesMode = 1;

    private readonly List<Rect> _clips = [];

    /// <summary>Each command's grouping key (texture, drawing mode, clip) and the window pixels it may touch.</summary>
    public void Classify(ReadOnlySpan<DrawCommand> commands, float scale, TextLayout?[] layouts, LabelImage?[] labelImages, long[] keys, Rect[] touched)
    {
        _clips.Clear();
        var shapes = (long)shapeTexture.Id;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            var bounds = c.pixelRect;
            long texture;
            var mode = 0L;
            switch (c.kind)
            {
                case DrawKind.Text when labelImages[i] is { } image:
                    // The picture covers the glyphs' whole pixels: no need to walk them.
                    bounds = LabelBounds(image, c.pixelRect);
                    texture = labels.TextureId;
                    break;
                case DrawKind.Text:
                    var page = layouts[i] is { } layout ? TextPage(layout, ref bounds, c.pixelRect) : -1;
                    texture = page >= 0 && page < pages.PageCount ? pages.Page(page).Id : -1;
                    break;
                case DrawKind.Selection or DrawKind.Caret:
                    texture = shapes;
                    // Highlights follow the glyphs, which may run past the box; the caret may stand just outside it.
                    if (layouts[i] is { } laid) bounds = GlyphBands(laid, bounds);
                    bounds = Inflate(bounds, c.fontSize * scale);
                    break;
                case DrawKind.Image when c.sprite is { } s:
                    texture = textures.Get(s.texture) is { } gpu ? gpu.Id : -1;
                    break;
                case DrawKind.RawImage when c.texture is { } t:
                    texture = textures.Get(t) is { } raw ? raw.Id : -1;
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
            if (c.rotation != 0f) bounds = Circumscribed(bounds, in c);
            if (c.clipped) bounds = bounds.Intersect(c.clipPixelRect);
            touched[i] = bounds;
            keys[i] = texture < 0 ? DrawOrder.Alone(i) : (texture << 24) | (mode << 16) | (long)ClipIndex(in c);
        }
    }

    // A label drawn from its picture: the picture's pixels joined with the box (as TextPage does with the glyphs).
    private static Rect LabelBounds(LabelImage image, Rect box)
    {
        var (x, y) = (MathF.Round(box.x) + image.OffsetX, MathF.Round(box.y) + image.OffsetY);
        return Rect.MinMax(MathF.Min(box.x, x), MathF.Min(box.y, y), MathF.Max(box.xMax, x + image.Width), MathF.Max(box.yMax, y + image.Height));
    }

    // The atlas page of a label's glyphs (-1 when they span pages); its bounds grow to glyphs that overhang the box.
    private static int TextPage(TextLayout layout, ref Rect bounds, Rect box)
    {
        var quads = layout.QuadSpan;
        if (quads.Length == 0) { bounds = default; return -1; }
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

    // The line bands of a layout's glyphs, in window pixels, joined with the box.
    private static Rect GlyphBands(TextLayout layout, Rect box)
    {
        float x0 = box.x, y0 = box.y, x1 = box.xMax, y1 = box.yMax;
        var ox = MathF.Round(box.x); var oy = MathF.Round(box.y);
        foreach (var g in layout.GlyphSpan)
        {
            x0 = MathF.Min(x0, ox + g.X); x1 = MathF.Max(x1, ox + g.X + MathF.Max(1, g.Advance));
            y0 = MathF.Min(y0, oy + g.Baseline - g.FontSize); y1 = MathF.Max(y1, oy + g.Baseline + 0.3f * g.FontSize);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    // What a command turning about its pivot may cover: the circle about the pivot through the farthest corner.
    // A picture kept to its aspect or partly filled turns about the pivot of that smaller rectangle instead.
    private static Rect Circumscribed(Rect r, in DrawCommand c)
    {
        var box = c.pixelRect;
        var pivot = new System.Numerics.Vector2(box.x + c.pivot.X * box.width, box.y + (1 - c.pivot.Y) * box.height);
        var dx = MathF.Max(MathF.Abs(r.x - pivot.X), MathF.Abs(r.xMax - pivot.X));
        var dy = MathF.Max(MathF.Abs(r.y - pivot.Y), MathF.Abs(r.yMax - pivot.Y));
        var radius = MathF.Sqrt(dx * dx + dy * dy);
        if (c.preserveAspect || c.imageType == ImageType.Filled && c.fillAmount < 1f)
            radius += 2 * ((MathF.Abs(c.pivot.X) + 1) * box.width + (MathF.Abs(c.pivot.Y) + 1) * box.height);
        return new Rect(pivot.X - radius, pivot.Y - radius, 2 * radius, 2 * radius);
    }
}
