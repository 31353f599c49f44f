using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace Verbora.Desktop.Text;

/// <summary>
/// Shapes one item with HarfBuzz. The whole text goes into the buffer as context, so a letter at the edge of
/// an item (a colour or bold change, a digit run) still takes its joined form.
/// </summary>
internal sealed class HarfBuzzShaper : IDisposable
{
    private static readonly Language Persian = new("fa");
    private readonly Buffer _buffer = new();

    /// <summary>Appends the glyphs of text[start..start+length) in visual order and adds each advance to its cluster's character.</summary>
    public void Shape(string text, int start, int length, bool rightToLeft, FontFace face, float size,
        List<HarfBuzzGlyph> output, float[] advances)
    {
        _buffer.ClearContents();
        _buffer.AddUtf16(text, start, length);
        _buffer.Direction = rightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
        _buffer.Language = Persian;
        _buffer.GuessSegmentProperties();
        face.HarfBuzzFont.Shape(_buffer);

        var infos = _buffer.GetGlyphInfoSpan();
        var positions = _buffer.GetGlyphPositionSpan();
        float scale = size / face.UnitsPerEm;
        for (int i = 0; i < infos.Length; i++)
        {
            int cluster = (int)infos[i].Cluster;
            float advance = positions[i].XAdvance * scale;
            output.Add(new HarfBuzzGlyph(infos[i].Codepoint, cluster, advance,
                positions[i].XOffset * scale, positions[i].YOffset * scale));
            advances[cluster] += advance;
        }
    }

    public void Dispose() => _buffer.Dispose();
}
