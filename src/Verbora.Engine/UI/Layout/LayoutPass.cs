using System.Numerics;

namespace Verbora.Engine.UI;

/// <summary>
/// One layout of the whole tree (or of one subtree): root canvases are stretched to the canvas size; then
/// sizes are calculated children first and set parents first, all widths before all heights (a wrapped
/// label's height depends on the width it was given). A controller may lay out a subtree of its own while
/// a pass runs; each pass keeps its own lists.
/// </summary>
/// <remarks>
/// Finding the controllers means visiting every object, so the whole-tree list is kept between passes.
/// It is found again after any layout component is enabled, disabled, added or removed
/// (<see cref="ForgetStructure"/>), or when a kept controller was destroyed or moved to another parent
/// chain. Groups likewise keep the layout elements of their children while the children stay the same.
/// </remarks>
internal static class LayoutPass
{
    private static readonly Stack<List<Component>> Pool = new();
    private static readonly Stack<GameObject> Pending = new();

    // The whole-tree controllers, and for each the chain of objects from its own up to its root.
    private static readonly List<Component> Kept = new();
    private static readonly List<GameObject> KeptChains = new();
    private static readonly List<int> KeptChainStarts = new();
    private static bool _keptValid;

    /// <summary>Bumped whenever the kept structure is dropped; groups compare it before reusing their children's elements.</summary>
    internal static int structureEpoch { get; private set; }

    internal static void ForgetStructure()
    {
        if (!_keptValid && Kept.Count == 0) { structureEpoch++; return; }
        _keptValid = false;
        Kept.Clear(); KeptChains.Clear(); KeptChainStarts.Clear();
        structureEpoch++;
    }

    /// <summary>Lays out every root.</summary>
    public static void Run()
    {
        LayoutUtility.BeginPass();
        try
        {
            var roots = World.RootObjects;
            for (var i = 0; i < roots.Count; i++)
                if (roots[i].activeInHierarchy && roots[i].GetComponent<Canvas>() is { isActiveAndEnabled: true })
                    StretchToCanvas(roots[i].transform);
            if (!_keptValid || !KeptStillHolds())
            {
                ForgetStructure();
                for (var i = 0; i < roots.Count; i++)
                    if (roots[i].activeInHierarchy) Collect(roots[i], Kept);
                Keep();
            }
            RunPhases(Kept);
        }
        finally { LayoutUtility.EndPass(); }
    }

    /// <summary>Lays out one object and everything below it (its own size only if it sizes itself).</summary>
    public static void Run(GameObject subtree)
    {
        var controllers = Pool.Count > 0 ? Pool.Pop() : new List<Component>(16);
        LayoutUtility.BeginPass();
        try
        {
            if (subtree.activeInHierarchy) Collect(subtree, controllers);
            RunPhases(controllers);
        }
        finally
        {
            LayoutUtility.EndPass();
            controllers.Clear();
            Pool.Push(controllers);
        }
    }

    private static void RunPhases(List<Component> controllers)
    {
        var n = controllers.Count;
        for (var i = n - 1; i >= 0; i--) Calculate(controllers[i], vertical: false);
        for (var i = 0; i < n; i++) Set(controllers[i], vertical: false);
        for (var i = n - 1; i >= 0; i--) Calculate(controllers[i], vertical: true);
        for (var i = 0; i < n; i++) Set(controllers[i], vertical: true);
    }

    private static void Keep()
    {
        foreach (var c in Kept)
        {
            KeptChainStarts.Add(KeptChains.Count);
            for (var go = c.gameObject; go is not null; go = go.parentObject) KeptChains.Add(go);
        }
        KeptChainStarts.Add(KeptChains.Count);
        _keptValid = true;
    }

    // Kept controllers are still alive and under the same parents all the way up (their order depends on it).
    private static bool KeptStillHolds()
    {
        for (var i = 0; i < Kept.Count; i++)
        {
            if (Kept[i].isDestroyed) return false;
            int k = KeptChainStarts[i], end = KeptChainStarts[i + 1];
            for (var go = Kept[i].gameObject; go is not null; go = go.parentObject, k++)
                if (k == end || !ReferenceEquals(KeptChains[k], go)) return false;
            if (k != end) return false;
        }
        return true;
    }

    private static void Calculate(Component c, bool vertical)
    {
        if (c is not ILayoutElement element || !c.isActiveAndEnabled) return;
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
