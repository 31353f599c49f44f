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

    /// <summary>Gathers the children that take part; every subclass calls this first.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildren.Clear();
        var children = gameObject.children;
        for (var i = 0; i < children.Count; i++)
            if (!LayoutUtility.IsIgnored(children[i])) rectChildren.Add(children[i].transform);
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
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.horizontal : _padding.vertical);
        var available = LayoutUtility.Get(transform.size, axis);
        var surplus = available - required;
        return (axis == 0 ? _padding.left : _padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    protected internal override void OnEnable() => UISystem.MarkLayoutDirty();
    protected internal override void OnDisable() => UISystem.MarkLayoutDirty();
}
