using System.Security.Cryptography;
using System.Text;
using Verbora.Server.Storage;

namespace Verbora.Server.OneTimeCodes;

/// <summary>
/// Keyed hashes of one-time codes. A six-digit code has only a million values, so a plain hash would fall
/// to a brute force; the key is a <see cref="ServerSecret"/>, shared by every instance.
/// </summary>
internal sealed class OneTimeCodeHasher(ServerSecrets secrets)
{
    public static readonly string KeyFileName = ServerSecret.OneTimeCode.FileName;

    private byte[] Key => secrets.Get(ServerSecret.OneTimeCode);

    public byte[] Hash(long accountId, string code) =>
        HMACSHA256.HashData(Key, Encoding.UTF8.GetBytes($"{accountId}:{code}"));

    public bool Matches(long accountId, string code, byte[] storedHash) =>
        CryptographicOperations.FixedTimeEquals(Hash(accountId, code), storedHash);
}
