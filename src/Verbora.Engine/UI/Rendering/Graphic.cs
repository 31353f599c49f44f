namespace Verbora.Engine.UI;

/// <summary>
/// Something drawn in a canvas. Its rectangle is its object's; the draw list reads <see cref="color"/>
/// multiplied by the tint of the selectable that targets it and by the alphas of enclosing canvas groups.
/// </summary>
public abstract class Graphic : Component
{
    private Color _color = Color.white;

    public Color color { get => _color; set => _color = value; }

    /// <summary>Whether the pointer can hit this graphic (transparent graphics still count).</summary>
    public bool raycastTarget = true;

    public RectTransform rectTransform => transform;

    /// <summary>The nearest canvas up the parent chain.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>The selectable whose state tints this graphic (set through <see cref="Selectable.targetGraphic"/>).</summary>
    internal Selectable? tintSource;

    /// <summary>An extra alpha factor owned by widgets (a toggle hides its check mark with it).</summary>
    internal float visibility = 1f;

    /// <summary>The colour multiplier from the targeting selectable's state; white when none.</summary>
    public Color tint => tintSource is { } s && s.targetGraphic == this ? s.currentTint : Color.white;

    protected internal override void OnEnable() => UISystem.MarkStructureDirty();

    protected internal override void OnDisable() => UISystem.MarkStructureDirty();
}
