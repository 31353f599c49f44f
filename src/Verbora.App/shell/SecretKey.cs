using System.Security.Cryptography;
using Verbora.Engine;

namespace Verbora.App.Shell;

/// <summary>
/// The credential cipher's passphrase: 108 characters of the Base64 alphabet, made once per installation from a
/// cryptographic generator and kept in a file only the user can read. VERBORA_SECRET_KEY overrides it for deployments.
/// Never logged.
/// </summary>
public static class SecretKey
{
    public const string EnvironmentVariable = "VERBORA_SECRET_KEY";
    public const string FileName = "secret.key";
    public const int Length = 108;

    public static string Load()
    {
        var fromEnvironment = System.Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnvironment)) return fromEnvironment;

        var path = Path.Combine(Application.persistentDataPath, FileName);
        if (File.Exists(path))
        {
            var stored = File.ReadAllText(path).Trim();
            if (IsWellFormed(stored)) return stored;
            Debug.LogWarning("The stored passphrase file is malformed; a new one is made and stored sign-ins will need a new sign-in.");
        }
        var fresh = Generate();
        Write(path, fresh);
        return fresh;
    }

    /// <summary>81 random bytes in Base64 are exactly 108 characters, no padding.</summary>
    public static string Generate() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(Length / 4 * 3));

    public static bool IsWellFormed(string text) =>
        text.Length == Length && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '+' or '/' or '=');

    private static void Write(string path, string key)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(key);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
