using System.Numerics;

namespace Verbora.Engine.UI;

/// <summary>
/// Reads the sizes an object asks for (combining its layout components by priority) and writes rectangles
/// only where they change, so a settled layout leaves every cached world rectangle valid.
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) { GetSizes(rect, axis, out var min, out _, out _); return min; }
    public static float GetPreferredSize(RectTransform rect, int axis) { GetSizes(rect, axis, out _, out var pref, out _); return pref; }
    public static float GetFlexibleSize(RectTransform rect, int axis) { GetSizes(rect, axis, out _, out _, out var flex); return flex; }
    public static float GetMinWidth(RectTransform rect) => GetMinSize(rect, 0);
    public static float GetMinHeight(RectTransform rect) => GetMinSize(rect, 1);
    public static float GetPreferredWidth(RectTransform rect) => GetPreferredSize(rect, 0);
    public static float GetPreferredHeight(RectTransform rect) => GetPreferredSize(rect, 1);
    public static float GetFlexibleWidth(RectTransform rect) => GetFlexibleSize(rect, 0);
    public static float GetFlexibleHeight(RectTransform rect) => GetFlexibleSize(rect, 1);

    /// <summary>Min, preferred (never below min) and flexible size along an axis (0 = width, 1 = height) in one pass over the components.</summary>
    public static void GetSizes(RectTransform rect, int axis, out float min, out float preferred, out float flexible)
    {
        var sizes = Sizes.Start;
        var components = rect.gameObject.components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is ILayoutElement e && c.isActiveAndEnabled) sizes.Add(e, axis);
        }
        sizes.Finish(out min, out preferred, out flexible);
    }

    /// <summary>Combines the sizes of one object's layout elements: highest priority with an opinion wins, ties take the largest.</summary>
    internal struct Sizes
    {
        private float _min, _pref, _flex;
        private int _pMin, _pPref, _pFlex;

        public static Sizes Start => new() { _pMin = int.MinValue, _pPref = int.MinValue, _pFlex = int.MinValue };

        public void Add(ILayoutElement e, int axis)
        {
            float min, pref, flex;
            int priority;
            // The engine's own elements are read directly; others through the interface.
            switch (e)
            {
                case LayoutElement le:
                    priority = le.layoutPriority;
                    if (axis == 0) { min = le.minWidth; pref = le.preferredWidth; flex = le.flexibleWidth; }
                    else { min = le.minHeight; pref = le.preferredHeight; flex = le.flexibleHeight; }
                    break;
                case Label label:
                    priority = 0; min = 0; flex = -1;
                    pref = axis == 0 ? label.preferredWidth : label.preferredHeight;
                    break;
                case Image image:
                    priority = 0; min = 0; flex = -1;
                    pref = axis == 0 ? ((ILayoutElement)image).preferredWidth : ((ILayoutElement)image).preferredHeight;
                    break;
                case LayoutGroup group:
                    priority = group.layoutPriority;
                    if (axis == 0) { min = group.minWidth; pref = group.preferredWidth; flex = group.flexibleWidth; }
                    else { min = group.minHeight; pref = group.preferredHeight; flex = group.flexibleHeight; }
                    break;
                default:
                    priority = e.layoutPriority;
                    if (axis == 0) { min = e.minWidth; pref = e.preferredWidth; flex = e.flexibleWidth; }
                    else { min = e.minHeight; pref = e.preferredHeight; flex = e.flexibleHeight; }
                    break;
            }
            Consider(min, priority, ref _min, ref _pMin);
            Consider(pref, priority, ref _pref, ref _pPref);
            Consider(flex, priority, ref _flex, ref _pFlex);
        }

        public readonly void Finish(out float min, out float preferred, out float flexible)
        {
            min = _min;
            preferred = MathF.Max(_min, _pref);
            flexible = _flex;
        }

        private static void Consider(float value, int priority, ref float best, ref int bestPriority)
        {
            if (value < 0 || priority < bestPriority) return;
            if (priority > bestPriority) { best = value; bestPriority = priority; }
            else if (value > best) best = value;
        }
    }

    private static int _passDepth;
    private static Vector2 _passCanvasSize;

    // The root's parent size: the canvas, held for the pass while one runs.
    private static Vector2 CanvasSize => _passDepth > 0 ? _passCanvasSize : Screen.canvasSize;

    /// <summary>Holds the canvas size for one layout pass (it costs a few logarithms to work out).</summary>
    internal static void BeginPass() { if (_passDepth++ == 0) _passCanvasSize = Screen.canvasSize; }

    internal static void EndPass() => _passDepth--;

    /// <summary>The rectangle's size in its own units (<see cref="RectTransform.size"/>), without working out the canvas size again per level in a pass.</summary>
    public static Vector2 SizeOf(RectTransform rt)
    {
        var span = rt.anchorMax - rt.anchorMin;
        // Anchors at one point (as layout groups leave children): the size is the size delta, whatever the parent.
        if (span == Vector2.Zero) return rt.sizeDelta;
        var p = rt.parent;
        var parentSize = p is null ? CanvasSize : SizeOf(p);
        return span * parentSize + rt.sizeDelta;
    }

    internal static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    internal static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);

    internal static void SetAnchorMin(RectTransform rt, Vector2 v) { if (rt.anchorMin != v) rt.anchorMin = v; }
    internal static void SetAnchorMax(RectTransform rt, Vector2 v) { if (rt.anchorMax != v) rt.anchorMax = v; }
    internal static void SetAnchoredPosition(RectTransform rt, Vector2 v) { if (rt.anchoredPosition != v) rt.anchoredPosition = v; }
    internal static void SetSizeDelta(RectTransform rt, Vector2 v) { if (rt.sizeDelta != v) rt.sizeDelta = v; }

    /// <summary>Sizes a rectangle along an axis keeping its anchors (no change, no invalidation).</summary>
    internal static void SetSizeWithCurrentAnchors(RectTransform rt, int axis, float size)
    {
        var parentSize = rt.parent is { } p ? SizeOf(p) : CanvasSize;
        var span = (Get(rt.anchorMax, axis) - Get(rt.anchorMin, axis)) * Get(parentSize, axis);
        SetSizeDelta(rt, With(rt.sizeDelta, axis, size - span));
    }

    /// <summary>Places a child from the parent's top-left corner along one axis (y grows downwards), as layout groups do.</summary>
    internal static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size, float scale)
    {
        SetAnchorMin(child, new Vector2(0, 1));
        SetAnchorMax(child, new Vector2(0, 1));
        SetSizeDelta(child, With(child.sizeDelta, axis, size));
        var pivot = Get(child.pivot, axis);
        var p = axis == 0 ? pos + size * pivot * scale : -pos - size * (1f - pivot) * scale;
        SetAnchoredPosition(child, With(child.anchoredPosition, axis, p));
    }

    /// <summary>Places a child along an axis keeping its own size.</summary>
    internal static void SetChildAlongAxis(RectTransform child, int axis, float pos, float scale) =>
        SetChildAlongAxis(child, axis, pos, Get(child.sizeDelta, axis), scale);
}
