namespace Verbora.Desktop.Text;

/// <summary>The result of laying out a <see cref="TextRequest"/>. Immutable and shared through the cache.</summary>
public sealed class TextLayout
{
    internal TextLayout(string plainText, GlyphQuad[] quads, PlacedGlyph[] glyphs, float width, float height,
        int lineCount, int atlasGeneration)
    {
        PlainText = plainText;
        _quads = quads;
        _glyphs = glyphs;
        Width = width;
        Height = height;
        LineCount = lineCount;
        AtlasGeneration = atlasGeneration;
    }

    /// <summary>The text with rich-text tags removed; clusters index into it.</summary>
    public string PlainText { get; }

    private readonly GlyphQuad[] _quads;
    private readonly PlacedGlyph[] _glyphs;

    /// <summary>Glyphs with pixels, ready to draw.</summary>
    public IReadOnlyList<GlyphQuad> Quads => _quads;

    public IReadOnlyList<PlacedGlyph> Glyphs => _glyphs;

    /// <summary>The quads without an enumerator object: the renderer walks them every frame.</summary>
    internal ReadOnlySpan<GlyphQuad> QuadSpan => _quads;

    internal ReadOnlySpan<PlacedGlyph> GlyphSpan => _glyphs;

    /// <summary>Preferred size: widest line and total line height.</summary>
    public float Width { get; }

    public float Height { get; }

    public int LineCount { get; }

    /// <summary>The atlas generation the quads' source rectangles belong to (see <see cref="GlyphAtlas.Generation"/>).</summary>
    public int AtlasGeneration { get; }
}
