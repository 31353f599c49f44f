using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Verbora.Server.Sessions;

/// <summary>Session tokens: 32 random bytes in URL-safe Base64; only their SHA-256 is stored.</summary>
internal static class SessionToken
{
    private const int MaxTokenLength = 128;

    public static string New() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));

    public static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>Rejects texts no issued token can be, before any hashing or lookup.</summary>
    public static bool IsPlausible(string? token) => !string.IsNullOrEmpty(token) && token.Length <= MaxTokenLength;
}
