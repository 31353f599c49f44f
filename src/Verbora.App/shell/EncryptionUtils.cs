using System.Security.Cryptography;
using System.Text;

namespace Verbora.App.Shell;

/// <summary>
/// The stored form of credentials: Base64 of a fresh 16-byte IV followed by AES-256-CBC/PKCS#7 ciphertext,
/// keyed by SHA-256 of the passphrase's UTF-8 bytes.
/// </summary>
public static class EncryptionUtils
{
    private static string? _secretKey;

    private static string secretKey => _secretKey ??= SecretKey.Load();

    /// <summary>Forgets the loaded passphrase (the data folder changed).</summary>
    internal static void ResetKey() => _secretKey = null;

    public static string Encrypt(string? plainText)
    {
        if (plainText is null) return "";
        using var aes = Aes.Create();
        aes.Key = SHA256.HashData(Encoding.UTF8.GetBytes(secretKey));
        aes.GenerateIV();
        var cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(plainText), aes.IV, PaddingMode.PKCS7);
        var stored = new byte[aes.IV.Length + cipher.Length];
        aes.IV.CopyTo(stored, 0);
        cipher.CopyTo(stored, aes.IV.Length);
        return Convert.ToBase64String(stored);
    }

    /// <summary>Throws on text that is not Base64, too short, or fails the padding check (another passphrase, damage).</summary>
    public static string Decrypt(string? cipherText)
    {
        if (cipherText is null) return "";
        var bytes = Convert.FromBase64String(cipherText);
        if (bytes.Length < 32) throw new CryptographicException("Stored value is too short to hold an IV and one block.");
        using var aes = Aes.Create();
        aes.Key = SHA256.HashData(Encoding.UTF8.GetBytes(secretKey));
        var plain = aes.DecryptCbc(bytes.AsSpan(16), bytes.AsSpan(0, 16), PaddingMode.PKCS7);
        return Encoding.UTF8.GetString(plain);
    }
}
