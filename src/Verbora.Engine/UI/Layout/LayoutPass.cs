using System.Numerics;

namespace Verbora.Engine.UI;

/// <summary>
/// One layout of the whole tree (or of one subtree): root canvases are stretched to the canvas size; then
/// sizes are calculated children first and set parents first, all widths before all heights (a wrapped
/// label's height depends on the width it was given). A controller may lay out a subtree of its own while
/// a pass runs; each pass keeps its own lists.
/// </summary>
internal static class LayoutPass
{
    private static readonly Stack<List<Component>> Pool = new();
    private static readonly Stack<GameObject> Pending = new();

    /// <summary>Lays out every root.</summary>
    public static void Run() => RunOver(null);

    /// <summary>Lays out one object and everything below it (its own size only if it sizes itself).</summary>
    public static void Run(GameObject subtree) => RunOver(subtree);

    private static void RunOver(GameObject? subtree)
    {
        // Controllers of active objects in depth-first order, self-sizing ones before the others on an object.
        var controllers = Pool.Count > 0 ? Pool.Pop() : new List<Component>(64);
        LayoutUtility.BeginPass();
        try
        {
            if (subtree is not null) { if (subtree.activeInHierarchy) Collect(subtree, controllers); }
            else
            {
                var roots = World.RootObjects;
                for (var i = 0; i < roots.Count; i++)
                {
                    var root = roots[i];
                    if (!root.activeInHierarchy) continue;
                    if (root.GetComponent<Canvas>() is { isActiveAndEnabled: true }) StretchToCanvas(root.transform);
                    Collect(root, controllers);
                }
            }
            var n = controllers.Count;
            for (var i = n - 1; i >= 0; i--) Calculate(controllers[i], vertical: false);
            for (var i = 0; i < n; i++) Set(controllers[i], vertical: false);
            for (var i = n - 1; i >= 0; i--) Calculate(controllers[i], vertical: true);
            for (var i = 0; i < n; i++) Set(controllers[i], vertical: true);
        }
        finally
        {
            LayoutUtility.EndPass();
            controllers.Clear();
            Pool.Push(controllers);
        }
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

    private static void Collect(GameObject root, List<Component> into)
    {
        // Collecting never runs a callback, so one stack serves nested passes too.
        var depth = Pending.Count;
        Pending.Push(root);
        while (Pending.Count > depth)
        {
            var go = Pending.Pop();
            var components = go.components;
            var others = 0;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                // Widgets never control layout; they are told apart by class before any interface check.
                if (c is Graphic or Selectable or LayoutElement || !c.isActiveAndEnabled) continue;
                if (c is LayoutGroup) others++;
                else if (c is ILayoutSelfController) into.Add(c);
                else if (c is ILayoutController) others++;
            }
            if (others > 0)
                for (var i = 0; i < components.Count; i++)
                    if (components[i] is ILayoutController and not ILayoutSelfController && components[i].isActiveAndEnabled)
                        into.Add(components[i]);
            var children = go.children;
            for (var i = children.Count - 1; i >= 0; i--)
                if (children[i].activeSelf && !children[i].isDestroyed) Pending.Push(children[i]);
        }
    }
}
