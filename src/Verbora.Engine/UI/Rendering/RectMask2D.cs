namespace Verbora.Engine.UI;

/// <summary>Clips the drawing and the pointer hits of everything below its object to its rectangle.</summary>
public sealed class RectMask2D : Component
{
    public RectTransform rectTransform => transform;

    /// <summary>The clipping rectangle in canvas units.</summary>
    public Rect canvasRect => transform.worldRect;

    protected internal override void OnEnable() => UISystem.MarkStructureDirty();

    protected internal override void OnDisable() => UISystem.MarkStructureDirty();
}
