using System.Numerics;

namespace Verbora.Engine.UI;

/// <summary>
/// One layout of the whole tree: root canvases are stretched to the canvas size; then sizes are
/// calculated children first and set parents first, all widths before all heights (a wrapped label's
/// height depends on the width it was given).
/// </summary>
internal static class LayoutPass
{
    // Controllers of active objects in depth-first order, self-sizing ones before the others on an object.
    private static readonly List<Component> Controllers = new();
    private static readonly Stack<GameObject> Pending = new();

    public static int controllerCount => Controllers.Count;

    public static void Run()
    {
        LayoutUtility.BeginPass();
        try { RunPass(); }
        finally { LayoutUtility.EndPass(); }
    }

    private static void RunPass()
    {
        Controllers.Clear();
        var roots = World.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.activeInHierarchy) continue;
            if (root.GetComponent<Canvas>() is { isActiveAndEnabled: true }) StretchToCanvas(root.transform);
            Collect(root);
        }
        var n = Controllers.Count;
        if (n == 0) return;

        for (var i = n - 1; i >= 0; i--) Calculate(Controllers[i], vertical: false);
        for (var i = 0; i < n; i++) Set(Controllers[i], vertical: false);
        for (var i = n - 1; i >= 0; i--) Calculate(Controllers[i], vertical: true);
        for (var i = 0; i < n; i++) Set(Controllers[i], vertical: true);
        Controllers.Clear();
    }

    private static void Calculate(Component c, bool vertical)
    {
        if (c is not ILayoutElement element) return;
        try
        {
            if (vertical) element.CalculateLayoutInputVertical(); else element.CalculateLayoutInputHorizontal();
        }
        catch (Exception e) { Debug.LogException(e); }
    }

    private static void Set(Component c, bool vertical)
    {
        if (!c.isActiveAndEnabled) return;
        try
        {
            var controller = (ILayoutController)c;
            if (vertical) controller.SetLayoutVertical(); else controller.SetLayoutHorizontal();
        }
        catch (Exception e) { Debug.LogException(e); }
    }

    private static void StretchToCanvas(RectTransform rt)
    {
        LayoutUtility.SetAnchorMin(rt, Vector2.Zero);
        LayoutUtility.SetAnchorMax(rt, Vector2.One);
        LayoutUtility.SetAnchoredPosition(rt, Vector2.Zero);
        LayoutUtility.SetSizeDelta(rt, Vector2.Zero);
    }

    private static void Collect(GameObject root)
    {
        Pending.Clear();
        Pending.Push(root);
        while (Pending.Count > 0)
        {
            var go = Pending.Pop();
            var components = go.components;
            var others = 0;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                // Most components are widgets, told apart by class before any interface check.
                if (c is Graphic or Selectable or LayoutElement || !c.isActiveAndEnabled) continue;
                if (c is LayoutGroup) others++;
                else if (c is ILayoutSelfController) Controllers.Add(c);
                else if (c is ILayoutController) others++;
            }
            if (others > 0)
                for (var i = 0; i < components.Count; i++)
                    if (components[i] is ILayoutController and not ILayoutSelfController && components[i].isActiveAndEnabled)
                        Controllers.Add(components[i]);
            var children = go.children;
            for (var i = children.Count - 1; i >= 0; i--)
                if (children[i].activeSelf && !children[i].isDestroyed) Pending.Push(children[i]);
        }
    }
}
