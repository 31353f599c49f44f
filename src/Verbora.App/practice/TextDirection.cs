namespace Verbora.App.Practice;

/// <summary>Which way a piece of practice text reads: Persian right to left, English left to right.</summary>
public static class TextDirection
{
    /// <summary>True when the first letter with a direction of its own is Persian or Arabic.</summary>
    public static bool IsRightToLeft(string? text)
    {
        foreach (var c in text ?? "")
        {
            if (IsPersian(c)) return true;
            if (char.IsLetter(c)) return false;
        }
        return true;
    }

    private static bool IsPersian(char c) => c is >= '\u0600' and <= '\u06FF' or >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF';

    /// <summary>Left-to-right mark: an invisible letter that keeps a line's closing punctuation with its English words.</summary>
    public const char LeftToRightMark = '\u200E';

    /// <summary>
    /// The text for a right-to-left label: each line with no Persian letter (an English sentence under a Persian
    /// instruction) ends in a left-to-right mark, so its final "." or "?" is not drawn on its left.
    /// </summary>
    public static string ForRightToLeftLabel(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i].Any(char.IsLetter) && !lines[i].Any(IsPersian) && lines[i][^1] != LeftToRightMark) lines[i] += LeftToRightMark;
        }
        return string.Join('\n', lines);
    }
}
