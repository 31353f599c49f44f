using System.Diagnostics.CodeAnalysis;

namespace Verbora.Server.Accounts;

/// <summary>
/// Iranian mobile numbers: eleven digits starting 09, typed with Latin, Persian or Arabic digits. Bidi control
/// marks, which a number copied from right-to-left text often carries, are dropped first.
/// </summary>
internal static class PhoneNumber
{
    public static bool TryNormalize(string? typed, [NotNullWhen(true)] out string? normalized)
    {
        normalized = null;
        if (typed is null)
            return false;

        var text = StripBidiControls(typed).Trim();
        if (text.Length != 11)
            return false;

        Span<char> digits = stackalloc char[11];
        for (var i = 0; i < text.Length; i++)
        {
            var digit = ToLatinDigit(text[i]);
            if (digit < 0)
                return false;
            digits[i] = (char)('0' + digit);
        }

        if (digits[0] != '0' || digits[1] != '9')
            return false;

        normalized = new string(digits);
        return true;
    }

    /// <summary>The number as logs may show it: operator prefix and last two digits only.</summary>
    public static string Mask(string number) =>
        number.Length < 8 ? new string('*', number.Length) : string.Concat(number.AsSpan(0, 4), new string('*', number.Length - 6), number.AsSpan(number.Length - 2));

    /// <summary>The text without LRM, RLM, ALM and the embedding, override and isolate controls.</summary>
    public static string StripBidiControls(string text)
    {
        if (text.AsSpan().IndexOfAny(BidiControls) < 0)
            return text;
        return string.Create(text.Length - text.Count(BidiControls.Contains), text, (span, source) =>
        {
            var i = 0;
            foreach (var c in source)
            {
                if (!BidiControls.Contains(c))
                    span[i++] = c;
            }
        });
    }

    private static readonly System.Buffers.SearchValues<char> BidiControls = System.Buffers.SearchValues.Create(
        "\u200E\u200F\u061C\u202A\u202B\u202C\u202D\u202E\u2066\u2067\u2068\u2069");

    private static int ToLatinDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= '\u06F0' and <= '\u06F9' => c - '\u06F0', // Persian
        >= '\u0660' and <= '\u0669' => c - '\u0660', // Arabic-Indic
        _ => -1,
    };
}
