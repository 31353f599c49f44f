using System.Diagnostics.CodeAnalysis;

namespace Verbora.Server.Accounts;

/// <summary>Iranian mobile numbers: eleven digits starting 09, typed with Latin, Persian or Arabic digits.</summary>
internal static class PhoneNumber
{
    public static bool TryNormalize(string? typed, [NotNullWhen(true)] out string? normalized)
    {
        normalized = null;
        if (typed is null)
            return false;

        var text = typed.Trim();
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

    private static int ToLatinDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= '\u06F0' and <= '\u06F9' => c - '\u06F0', // Persian
        >= '\u0660' and <= '\u0669' => c - '\u0660', // Arabic-Indic
        _ => -1,
    };
}
