namespace Verbora.Desktop.Text;

/// <summary>
/// What to lay out and where. Value equality makes it the layout cache key.
/// Sizes are in pixels of the target the quads are drawn to: a host drawing at a canvas scale passes
/// scaled sizes so glyphs are rasterised at the size they appear.
/// </summary>
public readonly record struct TextRequest(string Text, float FontSize)
{
    public bool Bold { get; init; }

    /// <summary>Wrapping width; infinity, zero or less means one line per paragraph.</summary>
    public float MaxWidth { get; init; } = float.PositiveInfinity;

    /// <summary>Box the text is aligned in; zero means the text's own measured size.</summary>
    public float BoxWidth { get; init; }

    public float BoxHeight { get; init; }

    public TextHorizontalAlignment HorizontalAlignment { get; init; } = TextHorizontalAlignment.Right;

    public TextVerticalAlignment VerticalAlignment { get; init; } = TextVerticalAlignment.Top;

    public TextDirection Direction { get; init; } = TextDirection.RightToLeft;

    /// <summary>Multiplies the font's natural line height.</summary>
    public float LineSpacing { get; init; } = 1f;

    /// <summary>Colour of text outside &lt;color&gt; tags, 0xRRGGBBAA.</summary>
    public uint ColorRgba { get; init; } = 0xFFFFFFFF;

    /// <summary>Whether &lt;color&gt;, &lt;b&gt; and &lt;size&gt; tags are interpreted or shown as typed.</summary>
    public bool RichText { get; init; } = true;
}
