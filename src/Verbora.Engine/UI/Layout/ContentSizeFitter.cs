/*
 * Turns the minimum or preferred size of its own object into the real size, one axis per layout
 * step. The layout pass has calculated the sizes of an axis before it calls the set method, and it
 * runs this fitter ahead of a layout group on the same object, so the group places its children in
 * the fitted rectangle.
 */
namespace Verbora.Engine.UI;

/// <summary>Sizes its own rectangle to what its content asks for (its layout group or its label).</summary>
public sealed class ContentSizeFitter : Component, ILayoutSelfController
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    private FitMode _horizontalFit, _verticalFit;

    public FitMode horizontalFit { get => _horizontalFit; set { _horizontalFit = value; UISystem.MarkLayoutDirty(); } }
    public FitMode verticalFit { get => _verticalFit; set { _verticalFit = value; UISystem.MarkLayoutDirty(); } }

    public void SetLayoutHorizontal() => Fit(0, _horizontalFit);
    public void SetLayoutVertical() => Fit(1, _verticalFit);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        LayoutUtility.GetSizes(transform, axis, out var min, out var preferred, out _);
        LayoutUtility.SetSizeWithCurrentAnchors(transform, axis, mode == FitMode.MinSize ? min : preferred);
    }

    protected internal override void OnEnable() => UISystem.MarkStructureDirty();
    protected internal override void OnDisable() => UISystem.MarkStructureDirty();
}
