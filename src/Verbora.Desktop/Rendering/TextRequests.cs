using Verbora.Desktop.Text;
using Verbora.Engine.UI;

namespace Verbora.Desktop.Rendering;

/// <summary>The text engine's request for a label's draw command, in window pixels.</summary>
internal static class TextRequests
{
    /// <summary>
    /// Colour the engine gives untagged glyphs. The request stays white-ish and colour-free, so a label fading
    /// or changing colour keeps its cached layout; the renderer tints these glyphs with the label's colour
    /// and keeps &lt;color&gt; glyphs' own colour.
    /// </summary>
    public const uint UntaggedColor = 0x00010203;

    public static TextRequest For(in DrawCommand c, float scale)
    {
        var box = c.pixelRect;
        var (h, v) = Alignment(c.alignment);
        return new TextRequest(c.text ?? "", c.fontSize * scale)
        {
            Bold = c.bold,
            MaxWidth = c.wrap ? WrapWidth(box.width) : float.PositiveInfinity,
            BoxWidth = MathF.Max(0, MathF.Round(box.width)),
            BoxHeight = MathF.Max(0, MathF.Round(box.height)),
            HorizontalAlignment = h,
            VerticalAlignment = v,
            Direction = c.rightToLeft ? TextDirection.RightToLeft : TextDirection.LeftToRight,
            LineSpacing = c.lineSpacing > 0 ? c.lineSpacing : 1f,
            ColorRgba = UntaggedColor,
            RichText = c.richText,
        };
    }

    /// <summary>
    /// The wrap width for a box: rounded to whole pixels so a label whose box moves by a fraction keeps its
    /// cached shaping, and never zero (which would mean no wrapping).
    /// </summary>
    public static float WrapWidth(float boxWidth) => MathF.Max(1f, MathF.Round(boxWidth));

    public static (TextHorizontalAlignment, TextVerticalAlignment) Alignment(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft => (TextHorizontalAlignment.Left, TextVerticalAlignment.Top),
        TextAnchor.UpperCenter => (TextHorizontalAlignment.Center, TextVerticalAlignment.Top),
        TextAnchor.UpperRight => (TextHorizontalAlignment.Right, TextVerticalAlignment.Top),
        TextAnchor.MiddleLeft => (TextHorizontalAlignment.Left, TextVerticalAlignment.Middle),
        TextAnchor.MiddleCenter => (TextHorizontalAlignment.Center, TextVerticalAlignment.Middle),
        TextAnchor.MiddleRight => (TextHorizontalAlignment.Right, TextVerticalAlignment.Middle),
        TextAnchor.LowerLeft => (TextHorizontalAlignment.Left, TextVerticalAlignment.Bottom),
        TextAnchor.LowerCenter => (TextHorizontalAlignment.Center, TextVerticalAlignment.Bottom),
        _ => (TextHorizontalAlignment.Right, TextVerticalAlignment.Bottom),
    };
}
