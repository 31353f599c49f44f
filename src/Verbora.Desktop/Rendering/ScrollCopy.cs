using Verbora.Desktop.Text;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.Desktop.Rendering;

/// <summary>
/// Recognises a scrolled frame: against the frame remembered, the commands clipped to one scroll viewport all moved
/// by the same whole number of rows (some entering or leaving at its ends), and little else changed. Such a frame is
/// drawn by moving the viewport's pixels of the last frame and drawing only what the move could not give: the strip
/// uncovered at one end, and the pixels of whatever else changed, came or went, or lies over the viewport without
/// moving with it (<see cref="Patches"/>). Any other frame is drawn as before.
/// </summary>
internal sealed class ScrollCopy
{
    /// <summary>Above this share of the window the patches cost about as much as drawing everything.</summary>
    private const float MaxPatchedShare = 0.5f;

    /// <summary>How far a moved command's rows may be from a whole-row move (rounding in the float arithmetic).</summary>
    private const float Slack = 1e-3f;

    /// <summary>Patches kept apart at most (each costs a pass over the list and its own draw calls).</summary>
    private const int MaxPatches = 6;

    /// <summary>Beyond this many places to redraw so much changed that the frame is drawn whole (joining them costs too).</summary>
    private const int MaxPlaces = 48;

    private readonly Dictionary<Graphic, int> _firstOld = new(ReferenceEqualityComparer.Instance);
    private readonly List<Box> _patches = new();
    private bool[] _matched = new bool[256];

    /// <summary>The viewport whose pixels move (window pixels, y down), after <see cref="Find"/> succeeded.</summary>
    public Box Viewport { get; private set; }

    /// <summary>Rows the viewport's pixels move down (negative: up).</summary>
    public int Rows { get; private set; }

    /// <summary>What has to be drawn after the move, each drawn alone: the uncovered strip and what the move could not give.</summary>
    public IReadOnlyList<Box> Patches => _patches;

    /// <summary>The box holding the viewport and every patch: what changed on the window.</summary>
    public Box Changed { get; private set; }

    /// <summary>Whether anything is clipped to a viewport: the frame after may be a scroll of it.</summary>
    public static bool MayScroll(ReadOnlySpan<DrawCommand> commands)
    {
        foreach (ref readonly var c in commands)
            if (c.clipped) return true;
        return false;
    }

    /// <summary>
    /// Compares the new list with the old and, when it is a scroll the move can draw, fills
    /// <see cref="Viewport"/>, <see cref="Rows"/> and <see cref="Patches"/>.
    /// </summary>
    public bool Find(ReadOnlySpan<DrawCommand> old, ReadOnlySpan<TextLayout?> oldLayouts, ReadOnlySpan<int> oldRevisions, ReadOnlySpan<Rect> oldBounds,
        ReadOnlySpan<DrawCommand> now, ReadOnlySpan<TextLayout?> layouts, ReadOnlySpan<Rect> bounds, Box window)
    {
        _patches.Clear();
        if (old.Length == 0 || now.Length == 0 || !FindMove(old, oldLayouts, oldRevisions, now, layouts, out var clip, out var rows)) return false;
        var view = Box.Whole(clip).Intersect(window);
        if (view.W <= 0 || Math.Abs(rows) >= view.H) return false;
        (Viewport, Rows) = (view, rows);
        // The strip the move uncovers.
        var strip = rows > 0 ? new Box(view.X, view.Y, view.W, rows) : new Box(view.X, view.Y + view.H + rows, view.W, -rows);
        _patches.Add(strip);

        if (_matched.Length < old.Length) _matched = new bool[old.Length * 2];
        Array.Clear(_matched, 0, old.Length);
        var last = -1;
        for (var j = 0; j < now.Length; j++)
        {
            ref readonly var c = ref now[j];
            var i = Match(old, in c, last);
            if (i < 0)
            {
                // Came: its pixels are drawn afresh.
                Patch(bounds[j], 0, window);
                continue;
            }
            if (i <= last) return false;   // drawn in another order: the copy's overlaps would be wrong
            last = i;
            _matched[i] = true;
            ref readonly var was = ref old[i];
            var sameLook = ReferenceEquals(layouts[j], oldLayouts[i]) && FrameReuse.Revision(in c) == oldRevisions[i] && FrameReuse.SameLook(in c, in was);
            if (sameLook && Moved(in was, in c, clip, rows)) continue;
            if (sameLook && c.rect.Equals(was.rect) && c.pixelRect.Equals(was.pixelRect) && c.clipped == was.clipped
                && c.clipPixelRect.Equals(was.clipPixelRect))
            {
                // Still: moving the viewport moves its pixels there, unless it looks the same at every pixel of it.
                if (!Meets(bounds[j], view) || Covers(in c, view)) continue;
                Patch(bounds[j], 0, window);
                Patch(bounds[j], rows, view);
                continue;
            }
            // Changed otherwise: where it was, where the move took that, and where it is.
            Patch(oldBounds[i], 0, window);
            Patch(oldBounds[i], rows, view);
            Patch(bounds[j], 0, window);
        }
        for (var i = 0; i < old.Length; i++)
        {
            if (_matched[i]) continue;
            // Went: where it was and where the move took it.
            Patch(oldBounds[i], 0, window);
            Patch(oldBounds[i], rows, view);
        }
        if (_patches.Count > MaxPlaces) return false;
        Merge();
        long area = 0;
        var changed = view;
        foreach (var p in _patches)
        {
            area += p.Area;
            changed = changed.Union(p);
        }
        Changed = changed;
        return area <= (long)window.W * window.H * MaxPatchedShare;
    }

    // The viewport and the rows: the clip and move of the first command that moved by whole rows inside a clip;
    // every command that moved has to agree (checked as they are matched).
    private bool FindMove(ReadOnlySpan<DrawCommand> old, ReadOnlySpan<TextLayout?> oldLayouts, ReadOnlySpan<int> oldRevisions,
        ReadOnlySpan<DrawCommand> now, ReadOnlySpan<TextLayout?> layouts, out Rect clip, out int rows)
    {
        _firstOld.Clear();
        for (var i = 0; i < old.Length; i++)
            if (old[i].source is { } s) _firstOld.TryAdd(s, i);
        (clip, rows) = (default, 0);
        for (var j = 0; j < now.Length; j++)
        {
            ref readonly var c = ref now[j];
            if (!c.clipped || c.source is null || !_firstOld.TryGetValue(c.source, out var i)) continue;
            ref readonly var was = ref old[i];
            if (!was.clipped || !was.clipPixelRect.Equals(c.clipPixelRect) || c.pixelRect.x != was.pixelRect.x
                || c.pixelRect.width != was.pixelRect.width || c.pixelRect.height != was.pixelRect.height) continue;
            var dy = c.pixelRect.y - was.pixelRect.y;
            var whole = MathF.Round(dy);
            if (whole == 0 || MathF.Abs(dy - whole) > Slack || !FrameReuse.SameLook(in c, in was)
                || !ReferenceEquals(layouts[j], oldLayouts[i]) || FrameReuse.Revision(in c) != oldRevisions[i]) continue;
            clip = c.clipPixelRect;
            rows = (int)whole;
            return true;
        }
        return false;
    }

    // The old command drawn for the same graphic and kind, after the last one matched where possible.
    private int Match(ReadOnlySpan<DrawCommand> old, in DrawCommand c, int last)
    {
        if (c.source is null || !_firstOld.TryGetValue(c.source, out var first)) return -1;
        // A label's selection, text and caret share the graphic and come one after another.
        for (var i = Math.Max(first, last + 1); i < old.Length && ReferenceEquals(old[i].source, c.source); i++)
            if (old[i].kind == c.kind) return i;
        for (var i = first; i < old.Length && ReferenceEquals(old[i].source, c.source); i++)
            if (old[i].kind == c.kind) return i;
        return -1;
    }

    // Moved with the viewport's content: clipped to the viewport before and after, and down by the rows exactly.
    private static bool Moved(in DrawCommand was, in DrawCommand c, Rect clip, int rows) =>
        c.clipped && was.clipped && c.clipPixelRect.Equals(clip) && was.clipPixelRect.Equals(clip)
        && c.pixelRect.x == was.pixelRect.x && c.pixelRect.width == was.pixelRect.width && c.pixelRect.height == was.pixelRect.height
        && MathF.Abs(c.pixelRect.y - was.pixelRect.y - rows) <= Slack
        // Text is drawn from its box's rounded corner: the rounding has to move by the rows too (halves round to even).
        && (c.kind is not (DrawKind.Text or DrawKind.Selection or DrawKind.Caret) || MathF.Round(c.pixelRect.y) - MathF.Round(was.pixelRect.y) == rows);

    // A plain rectangle over the whole viewport colours every pixel of it alike, so moving them changes nothing.
    private static bool Covers(in DrawCommand c, Box view) =>
        HiddenCommands.IsPlainRect(in c)
        && c.pixelRect.x <= view.X && c.pixelRect.y <= view.Y && c.pixelRect.xMax >= view.X + view.W && c.pixelRect.yMax >= view.Y + view.H
        && (!c.clipped || Box.Whole(c.clipPixelRect).Contains(view));

    private static bool Meets(Rect r, Box b) => r.width > 0 && r.height > 0 && r.Overlaps(new Rect(b.X, b.Y, b.W, b.H));

    // Adds the whole pixels (and one around, as the frame comparison does) of the rectangle moved down by rows, within the box.
    private void Patch(Rect r, int rows, Box within)
    {
        if (r.width <= 0 || r.height <= 0) return;
        var x0 = (int)MathF.Floor(r.x) - 1; var y0 = (int)MathF.Floor(r.y) - 1 + rows;
        var x1 = (int)MathF.Ceiling(r.xMax) + 1; var y1 = (int)MathF.Ceiling(r.yMax) + 1 + rows;
        var box = new Box(x0, y0, x1 - x0, y1 - y0).Intersect(within);
        if (box.W > 0 && box.H > 0) _patches.Add(box);
    }

    // Each patch is drawn in a pass of its own, and a pass redraws its box whole, so overlaps are only drawn twice:
    // patches join while that draws no more pixels than apart, and beyond the most kept apart the pair that adds
    // the fewest pixels joins (a bounding box of them all would often be the whole viewport).
    private void Merge()
    {
        while (_patches.Count > 1)
        {
            var (bestA, bestB, least) = (0, 0, long.MaxValue);
            for (var a = 0; a < _patches.Count; a++)
                for (var b = a + 1; b < _patches.Count; b++)
                {
                    var added = _patches[a].Union(_patches[b]).Area - _patches[a].Area - _patches[b].Area;
                    if (added < least) (bestA, bestB, least) = (a, b, added);
                }
            if (least > 0 && _patches.Count <= MaxPatches) return;
            _patches[bestA] = _patches[bestA].Union(_patches[bestB]);
            _patches.RemoveAt(bestB);
        }
    }
}

/// <summary>Whole window pixels, y down.</summary>
internal readonly record struct Box(int X, int Y, int W, int H)
{
    public static Box Whole(Rect r)
    {
        var (x, y, w, h) = ClipState.Whole(r);
        return new Box(x, y, w, h);
    }

    public (int X, int Y, int W, int H) Tuple => (X, Y, W, H);

    public long Area => (long)W * H;

    public bool Contains(Box o) => o.X >= X && o.Y >= Y && o.X + o.W <= X + W && o.Y + o.H <= Y + H;

    public Box Intersect(Box o)
    {
        var x0 = Math.Max(X, o.X); var y0 = Math.Max(Y, o.Y);
        var x1 = Math.Min(X + W, o.X + o.W); var y1 = Math.Min(Y + H, o.Y + o.H);
        return new Box(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public Box Union(Box o)
    {
        var x0 = Math.Min(X, o.X); var y0 = Math.Min(Y, o.Y);
        return new Box(x0, y0, Math.Max(X + W, o.X + o.W) - x0, Math.Max(Y + H, o.Y + o.H) - y0);
    }
}
