using System.Security.Cryptography;
using Verbora.Engine;

namespace Verbora.App.Shell;

/// <summary>
/// The stored sign-in: the learner id and session token, each encrypted by <see cref="EncryptionUtils"/> under
/// <see cref="PrefKeys.Uid"/> and <see cref="PrefKeys.Token"/>. The one place that reads or writes them.
/// </summary>
public static class CredentialStore
{
    /// <summary>True once a sign-in (or a sign-out that kept the key) wrote the id.</summary>
    public static bool HasUid => PlayerPrefs.HasKey(PrefKeys.Uid);

    /// <summary>True when no id is stored, or an empty one.</summary>
    public static bool UidMissing => string.IsNullOrEmpty(PlayerPrefs.GetString(PrefKeys.Uid));

    /// <summary>True when no token is stored, or an empty one.</summary>
    public static bool TokenMissing => string.IsNullOrEmpty(PlayerPrefs.GetString(PrefKeys.Token));

    /// <summary>The decrypted id; throws <see cref="FormatException"/> or <see cref="CryptographicException"/>
    /// when the stored text is damaged or was encrypted under another passphrase.</summary>
    public static string ReadUid() => EncryptionUtils.Decrypt(PlayerPrefs.GetString(PrefKeys.Uid));

    /// <summary>The decrypted token; throws like <see cref="ReadUid"/>.</summary>
    public static string ReadToken() => EncryptionUtils.Decrypt(PlayerPrefs.GetString(PrefKeys.Token));

    /// <summary>Reads both values; false, with a warning that ends in <paramref name="consequence"/>, when either
    /// cannot be decrypted, so a damaged store sends the learner to sign in again instead of failing. Nothing
    /// stored yet (first run, signed out) is the normal state and only a debug line.</summary>
    public static bool TryRead(string consequence, out string uid, out string token)
    {
        if (UidMissing || TokenMissing)
        {
            Debug.LogDebug($"No stored credentials yet; {consequence}.");
            uid = token = "";
            return false;
        }
        try
        {
            uid = ReadUid();
            token = ReadToken();
            return true;
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            Debug.LogWarning($"Stored credentials could not be read ({e.GetType().Name}); {consequence}.");
            uid = token = "";
            return false;
        }
    }

    /// <summary>Stores a confirmed sign-in, forgets the last opened lesson and saves the store.</summary>
    public static void Save(string uid, string token)
    {
        PlayerPrefs.SetString(PrefKeys.Uid, EncryptionUtils.Encrypt(uid));
        PlayerPrefs.SetString(PrefKeys.Token, EncryptionUtils.Encrypt(token));
        PlayerPrefs.SetString(PrefKeys.Cid, "");
        PlayerPrefs.Save();
    }

    /// <summary>The lesson last opened, or "" when none is stored.</summary>
    public static string CurrentCourse => PlayerPrefs.GetString(PrefKeys.Cid);

    /// <summary>Stores the lesson being opened and saves the store at once.</summary>
    public static void SaveCurrentCourse(string cid)
    {
        PlayerPrefs.SetString(PrefKeys.Cid, cid);
        PlayerPrefs.Save();
    }

    /// <summary>After a sign-out: the session token and the last opened lesson are forgotten; the id stays, so the
    /// sign-in form (not registration) shows next.</summary>
    public static void ForgetSession()
    {
        PlayerPrefs.SetString(PrefKeys.Token, "");
        PlayerPrefs.SetString(PrefKeys.Cid, "");
        PlayerPrefs.Save();
    }
}
