/*
 * Works out how many columns and rows the grid has, asks for the space they take, and then places
 * each child by its index. The horizontal calculation gathers the children through the base class,
 * and the other steps read that list. Row counts can depend on the final width, so the vertical
 * calculation must come after widths are set. SetLayoutVertical counts the cells again from the
 * final size and sets both coordinates of each child.
 */
using System.Numerics;

namespace Verbora.Engine.UI;

/// <summary>Places its children in cells of one size, row by row or column by column, from a chosen corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The numbers matter: SetLayoutVertical reads the value modulo 2 as right and divided by 2 as
    /// lower, so LowerLeft = 2 gives 0 and 1.
    /// </summary>
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    private Corner _startCorner;
    private Axis _startAxis;
    private Vector2 _cellSize = new(100, 100), _spacing;
    private Constraint _constraint;
    private int _constraintCount = 2;

    public Corner startCorner { get => _startCorner; set { _startCorner = value; UISystem.MarkLayoutDirty(); } }

    /// <summary>The axis filled first.</summary>
    public Axis startAxis { get => _startAxis; set { _startAxis = value; UISystem.MarkLayoutDirty(); } }
    public Vector2 cellSize { get => _cellSize; set { _cellSize = value; UISystem.MarkLayoutDirty(); } }
    public Vector2 spacing { get => _spacing; set { _spacing = value; UISystem.MarkLayoutDirty(); } }
    public Constraint constraint { get => _constraint; set { _constraint = value; UISystem.MarkLayoutDirty(); } }
    /// <summary>
    /// Kept at 1 or more because the count is used as a divisor.
    /// </summary>
    public int constraintCount { get => _constraintCount; set { _constraintCount = Math.Max(1, value); UISystem.MarkLayoutDirty(); } }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int minColumns, preferredColumns;
        var n = rectChildren.Count;
        // With fixed rows, 7 children in 3 rows need 3 columns; the small 0.001 keeps rounding
        // error in an exact division from adding a column. Without a constraint the group can
        // shrink to one column but prefers a near square: 10 children ask for 4 columns.
        if (_constraint == Constraint.FixedColumnCount) minColumns = preferredColumns = _constraintCount;
        else if (_constraint == Constraint.FixedRowCount) minColumns = preferredColumns = Mathf.CeilToInt(n / (float)_constraintCount - 0.001f);
        else { minColumns = 1; preferredColumns = Mathf.CeilToInt(MathF.Sqrt(n)); }
        // There is one gap fewer than there are columns, hence the spacing taken off at the end: 3
        // columns of 100 with spacing 10 take 320 plus padding. The flexible size of -1 means no
        // opinion.
        SetLayoutInputForAxis(
            padding.horizontal + (_cellSize.X + _spacing.X) * minColumns - _spacing.X,
            padding.horizontal + (_cellSize.X + _spacing.X) * preferredColumns - _spacing.X,
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int minRows;
        var n = rectChildren.Count;
        if (_constraint == Constraint.FixedColumnCount) minRows = Mathf.CeilToInt(n / (float)_constraintCount - 0.001f);
        else if (_constraint == Constraint.FixedRowCount) minRows = _constraintCount;
        else
        {
            var width = LayoutUtility.SizeOf(transform).X;
            // One spacing is added to the width because the last cell has no gap after it: width
            // 320 with cells of 100 and spacing 10 gives 330 / 110, so 3 columns. The 0.001 keeps
            // an exact fit from rounding down to 2.
            var cellCountX = Math.Max(1, Mathf.FloorToInt((width - padding.horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            minRows = Mathf.CeilToInt(n / (float)cellCountX);
        }
        var minSpace = padding.vertical + (_cellSize.Y + _spacing.Y) * minRows - _spacing.Y;
        SetLayoutInputForAxis(minSpace, minSpace, -1, 1);
    }

    public override void SetLayoutHorizontal()
    {
        // Widths only; positions need the final height and are set with the vertical step.
        foreach (var child in rectChildren)
        {
            // Both anchors sit on one point, so sizeDelta is the child's size itself and not a
            // difference from the parent's.
            LayoutUtility.SetAnchorMin(child, new Vector2(0, 1));
            LayoutUtility.SetAnchorMax(child, new Vector2(0, 1));
            LayoutUtility.SetSizeDelta(child, new Vector2(_cellSize.X, child.sizeDelta.Y));
        }
    }

    public override void SetLayoutVertical()
    {
        var n = rectChildren.Count;
        if (n == 0) return;
        var size = LayoutUtility.SizeOf(transform);
        int cellCountX = 1, cellCountY = 1;
        if (_constraint == Constraint.FixedColumnCount)
        {
            cellCountX = _constraintCount;
            if (n > cellCountX) cellCountY = n / cellCountX + (n % cellCountX > 0 ? 1 : 0);
        }
        else if (_constraint == Constraint.FixedRowCount)
        {
            cellCountY = _constraintCount;
            if (n > cellCountY) cellCountX = n / cellCountY + (n % cellCountY > 0 ? 1 : 0);
        }
        else
        {
            // A cell step of zero or less never fills the row, so the count is unlimited; the
            // clamps below bring it back to the number of children.
            cellCountX = _cellSize.X + _spacing.X <= 0 ? int.MaxValue
                : Math.Max(1, Mathf.FloorToInt((size.X - padding.horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            cellCountY = _cellSize.Y + _spacing.Y <= 0 ? int.MaxValue
                : Math.Max(1, Mathf.FloorToInt((size.Y - padding.vertical + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y)));
        }

        var cornerX = (int)_startCorner % 2;
        var cornerY = (int)_startCorner / 2;
        int cellsPerMainAxis, actualX, actualY;
        if (_startAxis == Axis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            // Counts only the columns and rows in use, so alignment works on the real block: 2
            // children where 5 columns fit are centred as 2 cells. Rows are also capped at what
            // fits, and further rows still get positions beyond the block.
            actualX = Mathf.Clamp(cellCountX, 1, n);
            actualY = Mathf.Clamp(cellCountY, 1, Mathf.CeilToInt(n / (float)cellsPerMainAxis));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualY = Mathf.Clamp(cellCountY, 1, n);
            actualX = Mathf.Clamp(cellCountX, 1, Mathf.CeilToInt(n / (float)cellsPerMainAxis));
        }

        var required = new Vector2(actualX * _cellSize.X + (actualX - 1) * _spacing.X, actualY * _cellSize.Y + (actualY - 1) * _spacing.Y);
        var startX = GetStartOffset(0, required.X, size.X);
        var startY = GetStartOffset(1, required.Y, size.Y);
        for (var i = 0; i < n; i++)
        {
            int x, y;
            // Child 5 with 3 cells per line lands at column 2, row 1 when rows fill first, and at
            // column 1, row 2 when columns do.
            if (_startAxis == Axis.Horizontal) { x = i % cellsPerMainAxis; y = i / cellsPerMainAxis; }
            else { x = i / cellsPerMainAxis; y = i % cellsPerMainAxis; }
            // Mirrors the index inside the used block, so with 3 columns the first child goes to
            // column 2.
            if (cornerX == 1) x = actualX - 1 - x;
            if (cornerY == 1) y = actualY - 1 - y;
            LayoutUtility.SetChildAlongAxis(rectChildren[i], 0, startX + (_cellSize.X + _spacing.X) * x, _cellSize.X, 1f);
            LayoutUtility.SetChildAlongAxis(rectChildren[i], 1, startY + (_cellSize.Y + _spacing.Y) * y, _cellSize.Y, 1f);
        }
    }
}
