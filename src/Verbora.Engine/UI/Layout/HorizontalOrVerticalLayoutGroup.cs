/*
 * Lays out one axis in two steps that share the measured child sizes. CalcAlongAxis measures the
 * children and records the group's own minimum, preferred and flexible totals.
 * SetChildrenAlongAxis then compares those totals with the real size and gives each child its
 * position and size, so the totals must have been calculated for that axis first. Subclasses pass
 * isVertical to say which way the children run, and both methods handle the running axis and the
 * cross axis differently.
 */
namespace Verbora.Engine.UI;

/// <summary>
/// Places children one after another along its axis: each gets a size between its minimum and preferred
/// (by how much room there is), plus a share of any surplus by flexibility; across the axis children
/// fill the inner size or keep their own. Positions start at the top-left; alignment places the rest.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _forceExpandWidth = true, _forceExpandHeight = true, _controlWidth = true, _controlHeight = true;
    private bool _scaleWidth, _scaleHeight, _reverse;

    // Child sizes measured in the calculate step, reused by the set step of the same axis.
    private ChildSize[] _sizes = [];

    private struct ChildSize { public float min, pref, flex; }
    /// <summary>
    /// Tell which axis and how many children _sizes holds; -1 means nothing is measured yet. The
    /// array may be longer than the count, so entries past it are stale.
    /// </summary>
    private int _measuredAxis = -1, _measuredCount;

    public float spacing { get => _spacing; set => Set(ref _spacing, value); }
    public bool childForceExpandWidth { get => _forceExpandWidth; set => Set(ref _forceExpandWidth, value); }
    public bool childForceExpandHeight { get => _forceExpandHeight; set => Set(ref _forceExpandHeight, value); }

    /// <summary>Whether the group sets its children's widths (otherwise they keep their own).</summary>
    public bool childControlWidth { get => _controlWidth; set => Set(ref _controlWidth, value); }
    public bool childControlHeight { get => _controlHeight; set => Set(ref _controlHeight, value); }
    public bool childScaleWidth { get => _scaleWidth; set => Set(ref _scaleWidth, value); }
    public bool childScaleHeight { get => _scaleHeight; set => Set(ref _scaleHeight, value); }

    /// <summary>Places the last child first.</summary>
    public bool reverseArrangement { get => _reverse; set => Set(ref _reverse, value); }

    /// <summary>
    /// Assigning the value already held marks nothing dirty, so setting a property repeatedly costs
    /// no new layout.
    /// </summary>
    private static void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        UISystem.MarkLayoutDirty();
    }

    private void Measure(int axis)
    {
        var n = rectChildren.Count;
        // The old contents need no copying, since the loop below rewrites the first n entries.
        if (_sizes.Length < n) _sizes = new ChildSize[Math.Max(n, _sizes.Length * 2)];
        var control = axis == 0 ? _controlWidth : _controlHeight;
        var expand = axis == 0 ? _forceExpandWidth : _forceExpandHeight;
        for (var i = 0; i < n; i++)
        {
            var child = rectChildren[i];
            float min, pref, flex;
            if (!control)
            {
                // A child that keeps its own size has no range to move in, so its current size
                // serves as both minimum and preferred.
                min = pref = LayoutUtility.Get(child.sizeDelta, axis);
                flex = 0;
            }
            else GetChildSizes(i, axis, out min, out pref, out flex);
            // Forced expansion gives each child at least one share of the surplus; a larger
            // flexibility of its own is kept.
            if (expand) flex = MathF.Max(flex, 1);
            _sizes[i] = new ChildSize { min = min, pref = pref, flex = flex };
        }
        _measuredAxis = axis;
        _measuredCount = n;
    }

    private float ScaleOf(RectTransform child, int axis) =>
        (axis == 0 ? _scaleWidth : _scaleHeight) ? LayoutUtility.Get(child.localScale, axis) : 1f;

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        Measure(axis);
        var combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0;
        // True when the axis runs across the children: axis 1 of a horizontal group or axis 0 of a
        // vertical one.
        var alongOtherAxis = isVertical ^ (axis == 1);
        var n = rectChildren.Count;
        for (var i = 0; i < n; i++)
        {
            var scale = ScaleOf(rectChildren[i], axis);
            ref readonly var cs = ref _sizes[i];
            float min = cs.min * scale, pref = cs.pref * scale, flex = cs.flex;
            if (alongOtherAxis)
            {
                // Across the axis the children lie side by side, so the largest one decides; along
                // it their sizes and gaps add up.
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(pref + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flex, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += pref + spacing;
                totalFlexible += flex;
            }
        }
        // The loop added a gap after the last child too: three children of 50 with spacing 10
        // reach 180, and the true total is 170.
        if (!alongOtherAxis && n > 0) { totalMin -= spacing; totalPreferred -= spacing; }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var n = rectChildren.Count;
        if (n == 0) return;
        // Reuses the measurement of the calculate step unless the other axis was measured since or
        // the number of children changed.
        if (_measuredAxis != axis || _measuredCount != n) Measure(axis);
        var size = LayoutUtility.Get(LayoutUtility.SizeOf(transform), axis);
        var control = axis == 0 ? _controlWidth : _controlHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var alongOtherAxis = isVertical ^ (axis == 1);

        if (alongOtherAxis)
        {
            var innerSize = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (var k = 0; k < n; k++)
            {
                // Only the order of placement is reversed; i still indexes both the child and its
                // measured size.
                var i = _reverse ? n - 1 - k : k;
                var child = rectChildren[i];
                var scale = ScaleOf(child, axis);
                ref readonly var cs = ref _sizes[i];
                // With inner size 180, minimum 20 and preferred 60, a child without flexibility
                // gets 60 and a flexible one gets 180. An inner size below the minimum gives the
                // minimum, and the child sticks out.
                var required = Mathf.Clamp(innerSize, cs.min, cs.flex > 0 ? size : cs.pref);
                var start = GetStartOffset(axis, required * scale, size);
                if (control) LayoutUtility.SetChildAlongAxis(child, axis, start, required, scale);
                else
                {
                    // The child keeps its size and is aligned within its cell: a child of 60 in a
                    // cell of 180, centred, moves in by 60.
                    var offsetInCell = (required - LayoutUtility.Get(child.sizeDelta, axis)) * alignment;
                    LayoutUtility.SetChildAlongAxis(child, axis, start + offsetInCell, scale);
                }
            }
            return;
        }

        float pos = axis == 0 ? padding.left : padding.top;
        var totalMin = GetTotalMinSize(axis);
        var totalPreferred = GetTotalPreferredSize(axis);
        var totalFlexible = GetTotalFlexibleSize(axis);
        var flexMultiplier = 0f;
        var surplus = size - totalPreferred;
        if (surplus > 0)
        {
            // When no child is flexible, the surplus moves the whole block according to the
            // alignment. Padding is taken off because GetStartOffset adds it again. Otherwise the
            // surplus is shared: 90 over flexibilities 1 and 2 gives 30 and 60.
            if (totalFlexible == 0) pos = GetStartOffset(axis, totalPreferred - (axis == 0 ? padding.horizontal : padding.vertical), size);
            else if (totalFlexible > 0) flexMultiplier = surplus / totalFlexible;
        }
        // How far children grow from minimum to preferred: size 150 between totals 100 and 200
        // gives 0.5. Below the total minimum it stays 0, so children keep their minimum and
        // overflow. The inequality test avoids dividing by zero.
        var minMaxLerp = totalMin != totalPreferred ? Mathf.Clamp01((size - totalMin) / (totalPreferred - totalMin)) : 0f;

        for (var k = 0; k < n; k++)
        {
            var i = _reverse ? n - 1 - k : k;
            var child = rectChildren[i];
            var scale = ScaleOf(child, axis);
            ref readonly var cs = ref _sizes[i];
            var childSize = Mathf.LerpUnclamped(cs.min, cs.pref, minMaxLerp) + cs.flex * flexMultiplier;
            if (control) LayoutUtility.SetChildAlongAxis(child, axis, pos, childSize, scale);
            else
            {
                var offsetInCell = (childSize - LayoutUtility.Get(child.sizeDelta, axis)) * alignment;
                LayoutUtility.SetChildAlongAxis(child, axis, pos + offsetInCell, scale);
            }
            // The position advances by the scaled size, matching the totals of CalcAlongAxis,
            // while the child is given its unscaled size and the scale separately.
            pos += childSize * scale + spacing;
        }
    }
}
