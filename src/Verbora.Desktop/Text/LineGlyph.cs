namespace Verbora.Desktop.Text;

/// <summary>A shaped glyph placed on its line: <see cref="PenX"/> from the line's left end, offsets from HarfBuzz (y up).</summary>
internal readonly record struct LineGlyph(
    uint GlyphId, bool Bold, float Size, int Cluster, float PenX, float OffsetX, float OffsetY, float Advance,
    bool HasColor, uint ColorRgba);
