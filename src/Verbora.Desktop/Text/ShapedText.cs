namespace Verbora.Desktop.Text;

/// <summary>Shaped, wrapped and reordered text before alignment and rasterising: what measuring needs.</summary>
internal sealed class ShapedText(string plainText, ShapedLine[] lines, LineGlyph[] glyphs, float width, float height)
{
    public string PlainText { get; } = plainText;

    public ShapedLine[] Lines { get; } = lines;

    public LineGlyph[] Glyphs { get; } = glyphs;

    public float Width { get; } = width;

    public float Height { get; } = height;
}
