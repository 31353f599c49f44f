using System.Numerics;

namespace Verbora.Engine.UI;

/// <summary>
/// Measures laid-out text in canvas units: the width of the widest line and the total height,
/// wrapping at <paramref name="maxWidth"/> (infinity for no wrapping). The text has no markup.
/// </summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize, bool bold, float maxWidth);
}
