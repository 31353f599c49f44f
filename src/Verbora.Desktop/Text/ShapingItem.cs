namespace Verbora.Desktop.Text;

/// <summary>Characters [Start, End) of one level and one face/size, shaped in one HarfBuzz call into glyphs [FirstGlyph, FirstGlyph + GlyphCount).</summary>
internal readonly record struct ShapingItem(int Start, int End, bool IsRightToLeft, int FirstGlyph, int GlyphCount);
