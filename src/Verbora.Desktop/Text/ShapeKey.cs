/*
 * Normalises a request so that equivalent ones share a cache entry: null text becomes empty, a
 * MaxWidth of 0, -5 or NaN becomes infinity (no wrapping), and a LineSpacing that is not positive
 * and finite becomes 1.
 */
namespace Verbora.Desktop.Text;

/// <summary>Everything shaping and wrapping depend on (not alignment, box or default colour).</summary>
internal readonly record struct ShapeKey(
    string Text, float FontSize, bool Bold, float MaxWidth, TextDirection Direction, float LineSpacing, bool RichText)
{
    public static ShapeKey From(in TextRequest request) => new(
        request.Text ?? "",
        request.FontSize,
        request.Bold,
        request.MaxWidth > 0 && float.IsFinite(request.MaxWidth) ? request.MaxWidth : float.PositiveInfinity,
        request.Direction,
        request.LineSpacing > 0 && float.IsFinite(request.LineSpacing) ? request.LineSpacing : 1f,
        request.RichText);
}
