namespace Verbora.Desktop.Text;

/// <summary>A glyph as HarfBuzz returned it, in pixels; y offsets point up.</summary>
internal readonly record struct HarfBuzzGlyph(uint GlyphId, int Cluster, float Advance, float OffsetX, float OffsetY);
