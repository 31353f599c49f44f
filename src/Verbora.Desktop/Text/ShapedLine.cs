namespace Verbora.Desktop.Text;

/// <summary>One laid-out line: its glyphs [FirstGlyph, FirstGlyph + GlyphCount), width, and vertical metrics in pixels.</summary>
internal readonly record struct ShapedLine(int FirstGlyph, int GlyphCount, float Width, float Top, float Ascent, float Height);
