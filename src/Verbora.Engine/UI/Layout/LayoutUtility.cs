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
        min = preferred = flexible = 0;
        int pMin = int.MinValue, pPref = int.MinValue, pFlex = int.MinValue;
        var components = rect.gameObject.components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not ILayoutElement e || !c.isActiveAndEnabled) continue;
            var priority = e.layoutPriority;
            if (axis == 0)
            {
                Consider(e.minWidth, priority, ref min, ref pMin);
                Consider(e.preferredWidth, priority, ref preferred, ref pPref);
                Consider(e.flexibleWidth, priority, ref flexible, ref pFlex);
            }
            else
            {
                Consider(e.minHeight, priority, ref min, ref pMin);
                Consider(e.preferredHeight, priority, ref preferred, ref pPref);
                Consider(e.flexibleHeight, priority, ref flexible, ref pFlex);
            }
        }
        if (preferred < min) preferred = min;
    }

    private static void Consider(float value, int priority, ref float best, ref int bestPriority)
    {
        if (value < 0 || priority < bestPriority) return;
        if (priority > bestPriority) { best = value; bestPriority = priority; }
        else if (value > best) best = value;
    }

    /// <summary>True when a layout group should leave the child out (inactive, or told to ignore layout).</summary>
    internal static bool IsIgnored(GameObject child)
    {
        if (!child.activeInHierarchy) return true;
        var components = child.components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ILayoutIgnorer { ignoreLayout: true } && components[i].isActiveAndEnabled) return true;
        return false;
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
        var parentSize = rt.parent?.size ?? Screen.canvasSize;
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
