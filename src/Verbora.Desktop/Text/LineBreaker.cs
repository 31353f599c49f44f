namespace Verbora.Desktop.Text;

/// <summary>
/// Splits a paragraph into lines no wider than a limit, at ICU's line-break opportunities (after spaces for
/// Persian and English), measured on logical characters before reordering. A word wider than the limit
/// gets a line of its own rather than being cut.
/// </summary>
internal sealed class LineBreaker : IDisposable
{
    private Icu.BreakIterator? _iterator;

    public void Break(string text, int start, int end, float[] advances, float maxWidth, List<(int Start, int End)> lines)
    {
        _iterator ??= Icu.BreakIterator.CreateLineInstance(new Icu.Locale("fa"));
        _iterator.SetText(text.Substring(start, end - start));
        int[] boundaries = _iterator.Boundaries;

        int lineStart = start;
        int lineEnd = start;
        float lineWidth = 0;
        for (int b = 1; b < boundaries.Length; b++)
        {
            int segmentStart = lineEnd;
            int segmentEnd = start + boundaries[b];
            if (segmentEnd <= segmentStart)
                continue;

            float total = 0;
            for (int i = segmentStart; i < segmentEnd; i++)
                total += advances[i];
            float trailingSpace = 0;
            for (int i = segmentEnd - 1; i >= segmentStart && char.IsWhiteSpace(text[i]); i--)
                trailingSpace += advances[i];

            if (lineEnd > lineStart && lineWidth + total - trailingSpace > maxWidth + 0.01f)
            {
                lines.Add((lineStart, lineEnd));
                lineStart = lineEnd;
                lineWidth = 0;
            }

            lineWidth += total;
            lineEnd = segmentEnd;
        }

        lines.Add((lineStart, end));
    }

    public void Dispose() => _iterator?.Dispose();
}
