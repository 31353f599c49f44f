/*
 * Groups a selectable's state tints into one value that is copied on assignment, so editing a copy
 * leaves the source block unchanged. Equality goes field by field.
 */
namespace Verbora.Engine.UI;

/// <summary>The tints a selectable gives its target graphic in each state (multiplied with the graphic's colour).</summary>
public struct ColorBlock : IEquatable<ColorBlock>
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    public float colorMultiplier;

    /// <summary>Kept for scene settings; tints change at once (no cross-fade).</summary>
    public float fadeDuration;

    /// <summary>
    /// Built anew on each read, so changing the result never alters the defaults. Start from this
    /// rather than default(ColorBlock), whose colorMultiplier is 0. Disabled shares the pressed
    /// grey and differs only by its 0.502 alpha.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.961f, 0.961f, 0.961f),
        pressedColor = new Color(0.784f, 0.784f, 0.784f),
        selectedColor = new Color(0.961f, 0.961f, 0.961f),
        disabledColor = new Color(0.784f, 0.784f, 0.784f, 0.502f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };

    /// <summary>
    /// A block differing only in fadeDuration counts as different.
    /// </summary>
    public readonly bool Equals(ColorBlock o) =>
        normalColor == o.normalColor && highlightedColor == o.highlightedColor && pressedColor == o.pressedColor &&
        selectedColor == o.selectedColor && disabledColor == o.disabledColor && colorMultiplier == o.colorMultiplier && fadeDuration == o.fadeDuration;

    public override readonly bool Equals(object? obj) => obj is ColorBlock c && Equals(c);
    /// <summary>
    /// Omits fadeDuration, so blocks differing only there share a hash and Equals separates them.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(normalColor, highlightedColor, pressedColor, selectedColor, disabledColor, colorMultiplier);
}
