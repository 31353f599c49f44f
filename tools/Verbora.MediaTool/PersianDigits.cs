/*
 * Shifts ASCII digits to the Persian ones and keeps other characters, such as a minus sign.
 */
namespace Verbora.MediaTool;

internal static class PersianDigits
{
    /// <summary>12 becomes ۱۲.</summary>
    public static string Of(int number) =>
        string.Concat(number.ToString(System.Globalization.CultureInfo.InvariantCulture).Select(c => c is >= '0' and <= '9' ? (char)('۰' + (c - '0')) : c));
}
