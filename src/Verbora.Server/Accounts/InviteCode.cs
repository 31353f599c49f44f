using System.Security.Cryptography;

namespace Verbora.Server.Accounts;

/// <summary>Each learner's code for inviting others: eight letters and digits that cannot be mistaken for each other.</summary>
internal static class InviteCode
{
    private const string Alphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
    public const int Length = 8;

    public static string New() => RandomNumberGenerator.GetString(Alphabet, Length);

    /// <summary>The code as stored, or null when the typed text cannot be one.</summary>
    public static string? Normalize(string? typed)
    {
        if (string.IsNullOrWhiteSpace(typed))
            return null;
        var code = typed.Trim().ToUpperInvariant();
        return code.Length == Length && code.All(Alphabet.Contains) ? code : null;
    }
}
