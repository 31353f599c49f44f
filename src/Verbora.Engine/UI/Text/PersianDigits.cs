using System.Text;

namespace Verbora.Engine.UI;

/// <summary>
/// Shows the digits of Persian text as Persian digits (۰-۹), a step of drawing only: the text itself, what a
/// learner types and what is sent keep their digits. A run of digits takes Persian shapes when the letter with a
/// direction before it is Arabic script, or, with none before it, when the label is right-to-left (as the bidi
/// algorithm treats numbers after Arabic letters); numbers in English text stay Latin. Markup tags are left alone.
/// </summary>
public static class PersianDigits
{
    public static string Apply(string text, bool rightToLeft, bool richText)
    {
        if (string.IsNullOrEmpty(text) || !HasAsciiDigit(text)) return text;
        var result = new StringBuilder(text.Length);
        // A bare number (no letters at all) is part of the Persian screen whichever way its label runs.
        var persian = rightToLeft || !HasLetter(text, richText);
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (richText && ch == '<' && TagLength(text, i) is var tag and > 0)
            {
                result.Append(text, i, tag);
                i += tag - 1;
                continue;
            }
            if (IsArabicScript(ch)) persian = true;
            else if (char.IsLetter(ch)) persian = false;
            result.Append(persian && ch is >= '0' and <= '9' ? (char)('\u06F0' + (ch - '0')) : ch);
        }
        return result.ToString();
    }

    private static bool HasLetter(string text, bool richText)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (richText && text[i] == '<' && TagLength(text, i) is var tag and > 0) { i += tag - 1; continue; }
            if (char.IsLetter(text[i])) return true;
        }
        return false;
    }

    private static bool HasAsciiDigit(string text)
    {
        foreach (var ch in text) if (ch is >= '0' and <= '9') return true;
        return false;
    }

    private static bool IsArabicScript(char ch) =>
        ch is >= '\u0600' and <= '\u06FF' or >= '\u0750' and <= '\u077F' or >= '\u08A0' and <= '\u08FF' or >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFC';

    // The length of a markup tag the labels understand starting at start, or 0 when the '<' is text.
    private static int TagLength(string text, int start)
    {
        var end = text.IndexOf('>', start);
        if (end < 0) return 0;
        var candidate = text.Substring(start, end - start + 1);
        return RichText.StripTags(candidate).Length == 0 ? candidate.Length : 0;
    }
}
