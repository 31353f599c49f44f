using System.Text.RegularExpressions;

namespace Verbora.Server.Profiles;

/// <summary>The e-mail rule the app applies too: a name, one at sign, a domain with a dot inside it, no blanks.</summary>
internal static partial class EmailAddress
{
    public const int MaxLength = 254;

    /// <summary>The trimmed address, or null when it is blank, too long or not of the pattern.</summary>
    public static string? Normalize(string? typed)
    {
        var email = (typed ?? "").Trim();
        return email.Length is > 0 and <= MaxLength && Pattern().IsMatch(email) ? email : null;
    }

    /// <summary>The form two addresses are compared in.</summary>
    public static string Key(string email) => email.ToLowerInvariant();

    [GeneratedRegex(@"^[^@\s]+@[^@\s]+\.[^@\s]+$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();
}
