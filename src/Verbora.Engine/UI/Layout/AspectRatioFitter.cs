/*
 * Derives one side of the rectangle from the other, or both from the parent, and does all of it in
 * the vertical step. The mode and ratio setters only store a value and mark the layout dirty; the
 * layout pass later calls SetLayoutVertical. In mode None that call leaves the rectangle alone.
 */
using System.Numerics;

namespace Verbora.Engine.UI;

/// <summary>Keeps its rectangle at <see cref="aspectRatio"/> (width ÷ height), from one side or inside/around its parent.</summary>
public sealed class AspectRatioFitter : Component, ILayoutSelfController
{
    public enum AspectMode { None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }

    private AspectMode _aspectMode;
    private float _aspectRatio = 1f;

    public AspectMode aspectMode { get => _aspectMode; set { _aspectMode = value; UISystem.MarkLayoutDirty(); } }
    /// <summary>
    /// The lower bound of 0.001 keeps the divisions by the ratio in SetLayoutVertical away from
    /// zero.
    /// </summary>
    public float aspectRatio { get => _aspectRatio; set { _aspectRatio = MathF.Max(0.001f, value); UISystem.MarkLayoutDirty(); } }

    public void SetLayoutHorizontal() { }

    // Applied in the vertical step, once the width (and the parent's size) is known.
    public void SetLayoutVertical()
    {
        var rt = transform;
        switch (_aspectMode)
        {
            case AspectMode.WidthControlsHeight:
                LayoutUtility.SetSizeWithCurrentAnchors(rt, 1, LayoutUtility.SizeOf(rt).X / _aspectRatio);
                break;
            case AspectMode.HeightControlsWidth:
                LayoutUtility.SetSizeWithCurrentAnchors(rt, 0, LayoutUtility.SizeOf(rt).Y * _aspectRatio);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
                var parent = rt.parent is { } p ? LayoutUtility.SizeOf(p) : Screen.canvasSize;
                var size = new Vector2(parent.X, parent.X / _aspectRatio);
                var tooTall = size.Y > parent.Y;
                // The first try takes the parent's full width. With a 200 x 100 parent and ratio 1
                // it is 200 x 200, too tall: FitInParent switches to 100 x 100, while
                // EnvelopeParent keeps 200 x 200 and covers the parent.
                if (tooTall == (_aspectMode == AspectMode.FitInParent)) size = new Vector2(parent.Y * _aspectRatio, parent.Y);
                LayoutUtility.SetAnchorMin(rt, Vector2.Zero);
                LayoutUtility.SetAnchorMax(rt, Vector2.One);
                LayoutUtility.SetAnchoredPosition(rt, Vector2.Zero);
                // With the anchors stretched over the parent, sizeDelta is the difference from the
                // parent's size, so 100 x 100 in a 200 x 100 parent needs (-100, 0).
                LayoutUtility.SetSizeDelta(rt, size - parent);
                break;
        }
    }

    protected internal override void OnEnable() => UISystem.MarkStructureDirty();
    protected internal override void OnDisable() => UISystem.MarkStructureDirty();
}
