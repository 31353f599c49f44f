using System.Numerics;

namespace Verbora.Engine.UI;

/// <summary>
/// Base of the layouts that place their children: padding, alignment of the children inside the rectangle,
/// the list of children taking part (active, not ignoring layout) and the sizes the group itself asks for.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutController
{
    private RectOffset _padding = new();
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private Vector2 _totalMin, _totalPreferred, _totalFlexible;

    protected readonly List<RectTransform> rectChildren = new();

    public RectOffset padding { get => _padding; set { _padding = value ?? new RectOffset(); UISystem.MarkLayoutDirty(); } }

    public TextAnchor childAlignment { get => _childAlignment; set { if (_childAlignment == value) return; _childAlignment = value; UISystem.MarkLayoutDirty(); } }

    public RectTransform rectTransform => transform;

    public float minWidth => _totalMin.X;
    public float preferredWidth => _totalPreferred.X;
    public float flexibleWidth => _totalFlexible.X;
    public float minHeight => _totalMin.Y;
    public float preferredHeight => _totalPreferred.Y;
    public float flexibleHeight => _totalFlexible.Y;
    public virtual int layoutPriority => 0;

    // The layout elements of each child in rectChildren: child i owns _elements[_elementStart[i] .. _elementStart[i + 1]).
    private Element[] _elements = new Element[16];
    private int[] _elementStart = new int[9];
    private int _elementCount;

    // A struct around the reference, so storing it needs no array covariance check.
    private struct Element { public ILayoutElement value; }

    // What the children were when their elements were gathered: kept while the children stay the same.
    private GameObject[] _seen = [];
    private int[] _seenComponents = [];
    private int _seenCount = -1, _seenEpoch = -1;

    /// <summary>Gathers the children that take part and their layout elements; every subclass calls this first.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        if (_seenEpoch == LayoutPass.structureEpoch && ChildrenUnchanged()) return;
        GatherChildren();
        RememberChildren();
    }

    private bool ChildrenUnchanged()
    {
        var children = gameObject.children;
        if (children.Count != _seenCount) return false;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // Active children carry a positive count, inactive ones a negative one.
            var mark = child.activeSelf ? child.components.Count + 1 : -1;
            if (!ReferenceEquals(child, _seen[i]) || mark != _seenComponents[i]) return false;
        }
        return true;
    }

    private void RememberChildren()
    {
        var children = gameObject.children;
        if (_seen.Length < children.Count) { _seen = new GameObject[children.Count]; _seenComponents = new int[children.Count]; }
        else Array.Clear(_seen, children.Count, _seen.Length - children.Count);
        for (var i = 0; i < children.Count; i++)
        {
            _seen[i] = children[i];
            _seenComponents[i] = children[i].activeSelf ? children[i].components.Count + 1 : -1;
        }
        _seenCount = children.Count;
        _seenEpoch = LayoutPass.structureEpoch;
    }

    private void GatherChildren()
    {
        rectChildren.Clear();
        Array.Clear(_elements, 0, _elementCount);
        var count = 0;
        var children = gameObject.children;
        if (_elementStart.Length < children.Count + 1) _elementStart = new int[children.Count + 1];
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.activeInHierarchy) continue;
            var first = count;
            var ignored = false;
            var components = child.components;
            for (var k = 0; k < components.Count; k++)
            {
                var c = components[k];
                if (!c.isActiveAndEnabled) continue;
                // The common widgets are told apart by class; other components by interface.
                if (c is LayoutElement le) { if (le.ignoreLayout) { ignored = true; break; } }
                else if (c is Label or Image) { }
                else if (c is Selectable) continue;
                else if (c is ILayoutIgnorer { ignoreLayout: true }) { ignored = true; break; }
                else if (c is not ILayoutElement) continue;
                if (count == _elements.Length) Array.Resize(ref _elements, count * 2);
                _elements[count++].value = (ILayoutElement)c;
            }
            if (ignored) { Array.Clear(_elements, first, count - first); count = first; continue; }
            _elementStart[rectChildren.Count] = first;
            rectChildren.Add(child.transform);
        }
        _elementStart[rectChildren.Count] = count;
        _elementCount = count;
    }

    /// <summary>Min, preferred and flexible size of the child at <paramref name="index"/> in <see cref="rectChildren"/>.</summary>
    protected void GetChildSizes(int index, int axis, out float min, out float preferred, out float flexible)
    {
        var sizes = LayoutUtility.Sizes.Start;
        for (var k = _elementStart[index]; k < _elementStart[index + 1]; k++) sizes.Add(_elements[k].value, axis);
        sizes.Finish(out min, out preferred, out flexible);
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    protected float GetTotalMinSize(int axis) => LayoutUtility.Get(_totalMin, axis);
    protected float GetTotalPreferredSize(int axis) => LayoutUtility.Get(_totalPreferred, axis);
    protected float GetTotalFlexibleSize(int axis) => LayoutUtility.Get(_totalFlexible, axis);

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        _totalMin = LayoutUtility.With(_totalMin, axis, totalMin);
        _totalPreferred = LayoutUtility.With(_totalPreferred, axis, totalPreferred);
        _totalFlexible = LayoutUtility.With(_totalFlexible, axis, totalFlexible);
    }

    /// <summary>0 at the start (left or top), 0.5 centred, 1 at the end.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    /// <summary>Where content of the given size (padding excluded) starts so that it is aligned in the rectangle.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding) =>
        GetStartOffset(axis, requiredSpaceWithoutPadding, LayoutUtility.Get(LayoutUtility.SizeOf(transform), axis));

    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding, float available)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.horizontal : _padding.vertical);
        var surplus = available - required;
        return (axis == 0 ? _padding.left : _padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    protected internal override void OnEnable() => UISystem.MarkStructureDirty();
    protected internal override void OnDisable() => UISystem.MarkStructureDirty();
}
