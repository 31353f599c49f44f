namespace Verbora.Desktop.Text;

/// <summary>Visual order of one line from its characters' resolved levels (rules L1 and L2 of the bidi algorithm).</summary>
internal static class BidiReorder
{
    /// <summary>Appends the runs of text[start..end) to <paramref name="runs"/>, leftmost first.</summary>
    public static void AppendVisualRuns(string text, byte[] levels, int start, int end, byte paragraphLevel, List<BidiRun> runs)
    {
        int length = end - start;
        if (length <= 0)
            return;

        Span<byte> lineLevels = length <= 256 ? stackalloc byte[length] : new byte[length];
        levels.AsSpan(start, length).CopyTo(lineLevels);

        // L1: trailing whitespace and isolate/embedding controls take the paragraph level, so a space at the
        // end of a right-to-left line sits at its left end instead of among the last word's letters.
        for (int i = length - 1; i >= 0 && ResetsAtLineEnd(text[start + i]); i--)
            lineLevels[i] = paragraphLevel;

        int firstRun = runs.Count;
        byte maxLevel = 0;
        byte minOddLevel = byte.MaxValue;
        for (int i = 0; i < length;)
        {
            int j = i + 1;
            while (j < length && lineLevels[j] == lineLevels[i])
                j++;
            byte level = lineLevels[i];
            runs.Add(new BidiRun(start + i, start + j, (level & 1) == 1));
            maxLevel = Math.Max(maxLevel, level);
            if ((level & 1) == 1)
                minOddLevel = Math.Min(minOddLevel, level);
            i = j;
        }

        if (minOddLevel == byte.MaxValue)
            return;

        // L2: from the highest level down to the lowest odd one, reverse every sequence of runs at that level or higher.
        int runCount = runs.Count - firstRun;
        Span<byte> runLevels = runCount <= 128 ? stackalloc byte[runCount] : new byte[runCount];
        for (int r = 0, i = 0; r < runCount; r++)
        {
            runLevels[r] = lineLevels[i];
            i += runs[firstRun + r].End - runs[firstRun + r].Start;
        }

        for (int level = maxLevel; level >= minOddLevel; level--)
        {
            for (int r = 0; r < runCount;)
            {
                if (runLevels[r] < level)
                {
                    r++;
                    continue;
                }
                int s = r;
                while (r < runCount && runLevels[r] >= level)
                    r++;
                runs.Reverse(firstRun + s, r - s);
                runLevels[s..r].Reverse();
            }
        }
    }

    private static bool ResetsAtLineEnd(char c) =>
        c is ' ' or '\u3000' || c >= '\u2000' && c <= '\u200B'
        || c >= '\u202A' && c <= '\u202E' || c >= '\u2066' && c <= '\u2069';
}
