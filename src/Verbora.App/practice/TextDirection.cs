namespace Verbora.App.Practice;

/// <summary>Which way a piece of practice text reads: Persian right to left, English left to right.</summary>
public static class TextDirection
{
    /// <summary>True when the first letter with a direction of its own is Persian or Arabic.</summary>
    public static bool IsRightToLeft(string? text)
    {
        foreach (var c in text ?? "")
        {
            if (c is >= '\u0600' and <= '\u06FF' or >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF') return true;
            if (char.IsLetter(c)) return false;
        }
        return true;
    }
}
