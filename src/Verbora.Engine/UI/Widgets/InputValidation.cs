/*
 * Filters typed characters one at a time for input fields, returning the character to insert,
 * possibly converted, or '\0' to refuse it. Validate picks the rule from the content type and
 * judges the character against the text as it stands before insertion. Numeric and email fields
 * pass it through FoldDigit first, and names go to ValidateName. Nothing is stored between calls,
 * so a rule sees only the text, the position and the new character.
 */
namespace Verbora.Engine.UI;

/// <summary>Which characters each input field content type accepts, and the digit folding numeric fields do.</summary>
internal static class InputValidation
{
    private const string EmailSpecialCharacters = "!#$%&'*+-/=?^_`{|}~";

    /// <summary>Persian (۰-۹) and Arabic-Indic (٠-٩) digits as ASCII digits; other characters unchanged.</summary>
    public static char FoldDigit(char ch) => ch switch
    {
        >= '\u06F0' and <= '\u06F9' => (char)('0' + (ch - '\u06F0')),
        >= '\u0660' and <= '\u0669' => (char)('0' + (ch - '\u0660')),
        _ => ch,
    };

    /// <summary>The character to insert at <paramref name="pos"/> of <paramref name="text"/>, or '\0' to refuse it.</summary>
    public static char Validate(InputField.ContentType type, string text, int pos, char ch)
    {
        switch (type)
        {
            case InputField.ContentType.Standard:
            case InputField.ContentType.Password:
                return ch;

            case InputField.ContentType.IntegerNumber:
            case InputField.ContentType.Pin:
                ch = FoldDigit(ch);
                return ch is >= '0' and <= '9' ? ch : '\0';

            // Comma and the Arabic decimal separator become '.', so "3,5" is stored as "3.5", and
            // a second separator is refused. The minus is taken only at position 0 of a text
            // without one.
            case InputField.ContentType.DecimalNumber:
                ch = FoldDigit(ch);
                if (ch is >= '0' and <= '9') return ch;
                if (ch is '.' or ',' or '\u066B' && !text.Contains('.')) return '.';
                if (ch == '-' && pos == 0 && !text.Contains('-')) return ch;
                return '\0';

            case InputField.ContentType.Alphanumeric:
                return char.IsLetterOrDigit(ch) ? ch : '\0';

            case InputField.ContentType.Name:
                return ValidateName(text, pos, ch);

            case InputField.ContentType.EmailAddress:
                ch = FoldDigit(ch);
                if (ch is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9') return ch;
                if (ch == '@' && !text.Contains('@')) return ch;
                if (EmailSpecialCharacters.Contains(ch)) return ch;
                if (ch == '.')
                {
                    // At either end of the text a filler other than '.' stands in for the missing
                    // neighbour, so only a real adjacent dot blocks the new one.
                    var before = pos > 0 && pos <= text.Length ? text[pos - 1] : ' ';
                    var after = pos < text.Length ? text[pos] : '\n';
                    if (before != '.' && after != '.') return ch;
                }
                return '\0';
        }
        // Content types without a case above accept the character unchanged.
        return ch;
    }

    // Letters (any script), single spaces between words and one apostrophe; Latin words start with a capital.
    private static char ValidateName(string text, int pos, char ch)
    {
        // The start of the text counts as following a space, which makes the first letter a word
        // start.
        var before = pos > 0 && pos <= text.Length ? text[pos - 1] : ' ';
        var after = pos < text.Length ? text[pos] : '\0';
        if (char.IsLetter(ch))
        {
            // Typing "aNNA" gives "Anna". After an apostrophe either case is kept, so "O'Brien"
            // survives; letters without case pass unchanged.
            if (char.IsLower(ch) && before == ' ') return char.ToUpperInvariant(ch);
            if (char.IsUpper(ch) && before != ' ' && before != '\'') return char.ToLowerInvariant(ch);
            return ch;
        }
        if (ch == '\'') return before != ' ' && before != '\'' && after != '\'' && !text.Contains('\'') ? ch : '\0';
        // A space is refused at the start and beside another space or an apostrophe, on either
        // side, so inserting in mid-text cannot double it.
        if (ch == ' ') return pos > 0 && before != ' ' && before != '\'' && after != ' ' && after != '\'' ? ch : '\0';
        return '\0';
    }
}
