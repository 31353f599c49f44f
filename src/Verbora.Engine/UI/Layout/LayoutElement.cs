/*
 * Holds size values that a parent layout group reads when it measures this object; it computes and
 * places nothing itself. Changes to a size or the priority only mark the layout dirty, because
 * groups read these values anew when they measure. Changes to whether the object takes part mark
 * the structure dirty, because groups keep their gathered children between passes.
 */
namespace Verbora.Engine.UI;

/// <summary>Overrides the sizes a layout gives this object (any value below 0 leaves it to the other components).</summary>
public sealed class LayoutElement : Component, ILayoutElement, ILayoutIgnorer
{
    private bool _ignoreLayout;
    private float _minWidth = -1, _minHeight = -1, _preferredWidth = -1, _preferredHeight = -1, _flexibleWidth = -1, _flexibleHeight = -1;
    /// <summary>
    /// One above the default 0 of a layout group, so a value set here wins over a group on the same
    /// object.
    /// </summary>
    private int _layoutPriority = 1;

    public bool ignoreLayout
    {
        get => _ignoreLayout;
        set { if (_ignoreLayout == value) return; _ignoreLayout = value; UISystem.MarkStructureDirty(); }
    }
    public float minWidth { get => _minWidth; set => Set(ref _minWidth, value); }
    public float minHeight { get => _minHeight; set => Set(ref _minHeight, value); }
    public float preferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value); }
    public float preferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value); }
    public float flexibleWidth { get => _flexibleWidth; set => Set(ref _flexibleWidth, value); }
    public float flexibleHeight { get => _flexibleHeight; set => Set(ref _flexibleHeight, value); }
    public int layoutPriority { get => _layoutPriority; set => Set(ref _layoutPriority, value); }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    private static void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        UISystem.MarkLayoutDirty();
    }

    /// <summary>
    /// Groups gather only enabled components, so the kept lists must be rebuilt when this one
    /// switches on or off.
    /// </summary>
    protected internal override void OnEnable() => UISystem.MarkStructureDirty();
    protected internal override void OnDisable() => UISystem.MarkStructureDirty();
}
