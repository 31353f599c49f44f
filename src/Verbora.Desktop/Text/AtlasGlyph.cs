namespace Verbora.Desktop.Text;

/// <summary>
/// Where a rasterised glyph sits in the atlas: page, top-left pixel and size of its slot, and the offset
/// from the glyph's pen origin (on the baseline) to the slot's top-left corner. Empty glyphs (spaces) have no slot.
/// </summary>
internal readonly record struct AtlasGlyph(int Page, int X, int Y, int Width, int Height, int Left, int Top)
{
    public bool HasPixels => Width > 0 && Height > 0;
}
