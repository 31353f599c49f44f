using System.Numerics;

namespace Verbora.Engine.UI;

/// <summary>A graphic as the traversal found it: its rectangle, the clip and group state that applies to it.</summary>
internal struct GraphicEntry
{
    public Graphic graphic;
    public Rect rect;
    public Rect clip;
    public bool clipped;
    public float alpha;
    public bool blocksRaycasts;
    public bool interactable;
    public float rotation;
}

/// <summary>
/// Walks root canvases in sorting order (then creation order), depth first in child order, skipping inactive
/// objects, and lists the graphics in draw order. Drawing and hit-testing both read this list, so what is
/// drawn on top is what the pointer hits. Graphics wholly outside their clip are left out.
/// </summary>
internal static class UITraversal
{
    private static readonly List<Canvas> Canvases = new();
    private static GraphicEntry[] _entries = new GraphicEntry[256];
    private static int _count;

    private struct State
    {
        public float alpha;
        public bool blocks, interactable, clipped;
        public Rect clip;
        public float rotation;
        // Where scrolled content is drawn off its laid-out place (canvas units), and the content still to reach.
        public Vector2 shift;
        public RectTransform? snapContent;
        public Vector2 snapBy;
    }

    public static ReadOnlySpan<GraphicEntry> Collect()
    {
        Array.Clear(_entries, 0, _count);
        _count = 0;
        SortedRootCanvases();
        var start = new State { alpha = 1, blocks = true, interactable = true };
        foreach (var canvas in Canvases) Visit(canvas.gameObject, start);
        Canvases.Clear();
        return _entries.AsSpan(0, _count);
    }

    private static void SortedRootCanvases()
    {
        Canvases.Clear();
        var roots = World.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            if (!roots[i].activeInHierarchy) continue;
            if (roots[i].GetComponent<Canvas>() is not { isActiveAndEnabled: true } canvas) continue;
            // Insertion keeps equal sorting orders in creation order; there are only a few canvases.
            var at = Canvases.Count;
            while (at > 0 && Before(canvas, Canvases[at - 1])) at--;
            Canvases.Insert(at, canvas);
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a.creationIndex < b.creationIndex;

    private static void Visit(GameObject go, State s)
    {
        if (!go.activeSelf || go.isDestroyed) return;
        var rt = go.transform;
        if (s.snapContent is { } content && ReferenceEquals(rt, content))
        {
            s.shift += s.snapBy;
            s.snapContent = null;
        }
        var components = go.components;
        var graphics = 0;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { isActiveAndEnabled: true } group:
                    if (group.ignoreParentGroups) { s.alpha = group.alpha; s.blocks = group.blocksRaycasts; s.interactable = group.interactable; }
                    else { s.alpha *= group.alpha; s.blocks &= group.blocksRaycasts; s.interactable &= group.interactable; }
                    break;
                case ScrollRect { isActiveAndEnabled: true, content: { } scrolled } scroll:
                    s.snapContent = scrolled;
                    s.snapBy = WholePixelOffset(scroll, scrolled);
                    break;
                case RectMask2D { isActiveAndEnabled: true }:
                    var r = Shifted(rt.worldRect, s.shift);
                    s.clip = s.clipped ? s.clip.Intersect(r) : r;
                    s.clipped = true;
                    break;
                case Graphic:
                    graphics++;
                    break;
            }
        }
        // Neither seen nor hit: nothing below can matter.
        if (s.alpha <= 0 && !s.blocks) return;
        if (s.clipped && (s.clip.width <= 0 || s.clip.height <= 0)) return;
        s.rotation += rt.localRotation;

        if (graphics > 0)
        {
            var rect = Shifted(rt.worldRect, s.shift);
            if (!s.clipped || rect.Overlaps(s.clip))
            {
                for (var i = 0; i < components.Count; i++)
                {
                    if (components[i] is not Graphic { isActiveAndEnabled: true } g) continue;
                    if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
                    _entries[_count++] = new GraphicEntry
                    {
                        graphic = g, rect = rect, clip = s.clip, clipped = s.clipped, alpha = s.alpha,
                        blocksRaycasts = s.blocks, interactable = s.interactable, rotation = s.rotation,
                    };
                }
            }
        }

        var children = go.children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], s);
    }

    private static Rect Shifted(Rect r, Vector2 by) => by == Vector2.Zero ? r : new Rect(r.x + by.X, r.y + by.Y, r.width, r.height);

    // Scrolled content is drawn (and hit) at its scroll offset rounded to whole window pixels, so consecutive
    // scrolled frames differ by a whole-pixel move the renderer can copy instead of drawing again. The offset
    // is what the scroll moves (the anchored position); at rest (offset 0) nothing moves.
    private static Vector2 WholePixelOffset(ScrollRect scroll, RectTransform content)
    {
        var perUnit = Screen.scaleFactor;
        if (perUnit <= 0) return Vector2.Zero;
        var parent = content.parent?.lossyScale ?? Vector2.One;
        var at = content.anchoredPosition;
        float Snap(float local, float scale)
        {
            var pixels = local * scale * perUnit;
            return (MathF.Round(pixels) - pixels) / perUnit;
        }
        return new Vector2(scroll.horizontal ? Snap(at.X, parent.X) : 0, scroll.vertical ? Snap(at.Y, parent.Y) : 0);
    }
}
