using System.Numerics;
using Verbora.Desktop.Text;
using Verbora.Engine.UI;

namespace Verbora.Desktop.Rendering;

/// <summary>
/// Measures labels for the engine's layout in canvas units by shaping at the size the text is drawn in
/// window pixels, so a line that fits when laid out also fits when drawn (and the shaping is cached once for both).
/// One instance per canvas scale: installing a new one when the scale changes makes labels measure again.
/// </summary>
internal sealed class ScaledTextMeasurer(Func<TextEngine> engine, float scale) : ITextMeasurer
{
    public float Scale { get; } = scale;

    public Vector2 Measure(string text, float fontSize, bool bold, float maxWidth)
    {
        var s = Scale > 0 ? Scale : 1f;
        var wrapAt = float.IsFinite(maxWidth) && maxWidth > 0 ? TextRequests.WrapWidth(maxWidth * s) : float.PositiveInfinity;
        return engine().Measure(text, fontSize * s, bold, wrapAt) / s;
    }
}
