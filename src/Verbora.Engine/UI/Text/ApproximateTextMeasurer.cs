using System.Numerics;

namespace Verbora.Engine.UI;

/// <summary>
/// The measurer of headless runs: every character is a fixed fraction of the font size wide, lines are
/// 1.4 font sizes high, and lines break between words (inside a word only when it is wider than a line).
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public const float CharWidth = 0.55f;
    public const float BoldCharWidth = 0.6f;
    public const float LineHeight = 1.4f;

    public Vector2 Measure(string text, float fontSize, bool bold, float maxWidth)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return Vector2.Zero;
        var cw = fontSize * (bold ? BoldCharWidth : CharWidth);
        var perLine = maxWidth <= 0 || float.IsInfinity(maxWidth) || float.IsNaN(maxWidth)
            ? int.MaxValue : Math.Max(1, (int)MathF.Floor(maxWidth / cw + 1e-4f));

        var lines = 0;
        var widest = 0;
        foreach (var paragraph in text.AsSpan().EnumerateLines())
        {
            var used = 0; // characters on the current line
            lines++;
            var rest = paragraph;
            while (rest.Length > 0)
            {
                var space = rest.IndexOf(' ');
                var word = space < 0 ? rest : rest[..space];
                rest = space < 0 ? default : rest[(space + 1)..];
                var w = word.Length;
                var needed = used == 0 ? w : used + 1 + w;
                if (needed <= perLine) used = needed;
                else if (used > 0 && w <= perLine) { widest = Math.Max(widest, used); lines++; used = w; }
                else
                {
                    // A word longer than a line breaks where the line is full.
                    if (used > 0) { widest = Math.Max(widest, used); lines++; }
                    while (w > perLine) { widest = perLine; lines++; w -= perLine; }
                    used = w;
                }
            }
            widest = Math.Max(widest, used);
        }
        return new Vector2(widest * cw, lines * fontSize * LineHeight);
    }
}
