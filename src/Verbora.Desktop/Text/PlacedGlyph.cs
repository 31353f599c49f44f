namespace Verbora.Desktop.Text;

/// <summary>
/// Every shaped glyph, spaces included, in visual order: for carets, hit tests and checks of the ordering.
/// <see cref="X"/> is the pen position (left edge of the advance) relative to the box; <see cref="Baseline"/> likewise.
/// </summary>
public readonly record struct PlacedGlyph(
    uint GlyphId, bool Bold, int Cluster, int Line, float X, float Advance, float Baseline, float FontSize);
