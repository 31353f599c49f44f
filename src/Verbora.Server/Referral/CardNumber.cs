namespace Verbora.Server.Referral;

/// <summary>A bank card number: 16 digits (typed in Latin, Persian or Arabic digits, with blanks or dashes) passing the Luhn check.</summary>
internal static class CardNumber
{
    public const int Length = 16;

    /// <summary>The digits in Latin, or null when the text is not a valid card number.</summary>
    public static string? Normalize(string? typed)
    {
        if (string.IsNullOrWhiteSpace(typed)) return null;
        var digits = new char[typed.Length];
        var count = 0;
        foreach (var c in typed)
        {
            if (c is ' ' or '-') continue;
            var value = DigitValue(c);
            if (value < 0) return null;
            digits[count++] = (char)('0' + value);
        }
        var number = new string(digits, 0, count);
        return number.Length == Length && PassesLuhn(number) ? number : null;
    }

    public static bool PassesLuhn(string digits)
    {
        var sum = 0;
        for (var i = 0; i < digits.Length; i++)
        {
            var d = digits[digits.Length - 1 - i] - '0';
            if (i % 2 == 1)
            {
                d *= 2;
                if (d > 9) d -= 9;
            }
            sum += d;
        }
        return sum % 10 == 0;
    }

    /// <summary>The number as shown back: the first six and last four digits, the rest hidden.</summary>
    public static string Masked(string number) =>
        number.Length == Length ? $"{number[..4]}-{number[4..6]}**-****-{number[12..]}" : "";

    private static int DigitValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= '\u06F0' and <= '\u06F9' => c - '\u06F0',
        >= '\u0660' and <= '\u0669' => c - '\u0660',
        _ => -1,
    };
}
