namespace Verbora.Engine.UI;

/// <summary>A sprite or, without one, a flat (optionally rounded and outlined) rectangle, with an optional fill.</summary>
public sealed class Image : Graphic, ILayoutElement
{
    private Sprite? _sprite;
    private float _fillAmount = 1f;

    public Sprite? sprite
    {
        get => _sprite;
        set { if (_sprite == value) return; _sprite = value; UISystem.MarkLayoutDirty(); }
    }

    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>Where the fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;

    public float fillAmount { get => _fillAmount; set => _fillAmount = Mathf.Clamp01(value); }

    public bool fillClockwise = true;
    public bool preserveAspect;

    /// <summary>Radius of the corners in canvas units, for rounded panels (0 = square).</summary>
    public float cornerRadius;

    /// <summary>Width of an outline drawn inside the edge, canvas units (0 = none).</summary>
    public float outlineWidth;
    public Color outlineColor = Color.black;

    // A simple or filled sprite asks a layout for its own size, as pictures do.
    private float NativeSize(int axis) =>
        _sprite is { } s && type != ImageType.Sliced ? (axis == 0 ? s.rect.width : s.rect.height) : 0f;

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (_sprite is null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new System.Numerics.Vector2(_sprite.rect.width, _sprite.rect.height);
    }

    float ILayoutElement.minWidth => 0;
    float ILayoutElement.preferredWidth => NativeSize(0);
    float ILayoutElement.flexibleWidth => -1;
    float ILayoutElement.minHeight => 0;
    float ILayoutElement.preferredHeight => NativeSize(1);
    float ILayoutElement.flexibleHeight => -1;
    int ILayoutElement.layoutPriority => 0;
    void ILayoutElement.CalculateLayoutInputHorizontal() { }
    void ILayoutElement.CalculateLayoutInputVertical() { }
}
