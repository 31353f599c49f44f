using System.Numerics;

namespace Verbora.Engine.UI;

/// <summary>
/// One thing to draw, in order. Rectangles are given in canvas units (y up, origin lower-left) and in window
/// pixels (y down, origin upper-left) for the renderer; lengths (radius, outline, font size) are canvas units,
/// multiply them by <see cref="UIDrawList.scaleFactor"/>.
/// </summary>
public struct DrawCommand
{
    public DrawKind kind;
    public Graphic source;

    public Rect rect;
    public Rect pixelRect;

    /// <summary>Colour × the selectable's tint × canvas group alphas.</summary>
    public Color color;

    /// <summary>Degrees counter-clockwise about <see cref="pivot"/> (normalised in the rectangle), own and ancestors' added.</summary>
    public float rotation;
    public Vector2 pivot;

    /// <summary>Whether a mask clips this command to <see cref="clipRect"/> / <see cref="clipPixelRect"/>.</summary>
    public bool clipped;
    public Rect clipRect;
    public Rect clipPixelRect;

    // Rect and Image
    public float cornerRadius;
    public float outlineWidth;
    public Color outlineColor;
    public ImageType imageType;
    public FillMethod fillMethod;
    public float fillAmount;
    public int fillOrigin;
    public bool fillClockwise;
    public bool preserveAspect;
    public Sprite? sprite;

    // RawImage
    public Texture2D? texture;
    public Rect uvRect;

    // Text, Selection and Caret (the label's text and settings)
    public string? text;
    public float fontSize;
    public bool bold;
    public TextAnchor alignment;
    public bool wrap;
    public bool rightToLeft;
    public bool richText;
    public float lineSpacing;

    /// <summary>Caret index in <see cref="text"/> (Caret), or the selected range [start, end) (Selection).</summary>
    public int caretPosition;
    public int selectionStart;
    public int selectionEnd;
}
