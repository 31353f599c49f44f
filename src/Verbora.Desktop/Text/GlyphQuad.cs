using System.Drawing;

namespace Verbora.Desktop.Text;

/// <summary>
/// One glyph to draw: copy <see cref="Source"/> of atlas page <see cref="Page"/> to <see cref="Dest"/>
/// (pixels, relative to the box's top-left corner), tinted with <see cref="ColorRgba"/> (0xRRGGBBAA).
/// <see cref="Cluster"/> is the index, in <see cref="TextLayout.PlainText"/>, of the character it came from.
/// </summary>
public readonly record struct GlyphQuad(int Page, RectangleF Source, RectangleF Dest, uint ColorRgba, int Cluster);
