using System.Security.Cryptography;
using System.Text;
using Verbora.Server.Hosting;

namespace Verbora.Server.OneTimeCodes;

/// <summary>
/// Keyed hashes of one-time codes. A six-digit code has only a million values, so a plain hash would fall
/// to a brute force; the key lives in a file of its own beside the database, created on first start.
/// </summary>
internal sealed class OneTimeCodeHasher
{
    public const string KeyFileName = "one-time-code.key";

    private readonly byte[] key;

    public OneTimeCodeHasher(ServerOptions options)
    {
        key = LoadOrCreateKey(Path.Combine(options.DataFolder, KeyFileName));
    }

    public byte[] Hash(long accountId, string code) =>
        HMACSHA256.HashData(key, Encoding.UTF8.GetBytes($"{accountId}:{code}"));

    public bool Matches(long accountId, string code, byte[] storedHash) =>
        CryptographicOperations.FixedTimeEquals(Hash(accountId, code), storedHash);

    internal static byte[] LoadOrCreateKey(string path)
    {
        if (File.Exists(path))
        {
            var existing = File.ReadAllBytes(path);
            if (existing.Length == 32)
                return existing;
            throw new InvalidOperationException($"{path} is damaged: expected 32 bytes, found {existing.Length}.");
        }

        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var created = RandomNumberGenerator.GetBytes(32);
        var temporary = path + ".tmp";
        using (var stream = OperatingSystem.IsWindows()
                   ? new FileStream(temporary, FileMode.Create, FileAccess.Write)
                   : new FileStream(temporary, new FileStreamOptions
                   {
                       Mode = FileMode.Create,
                       Access = FileAccess.Write,
                       UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
                   }))
        {
            stream.Write(created);
        }

        try
        {
            File.Move(temporary, path, overwrite: false);
            return created;
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another instance on the same folder won the race; use its key.
            File.Delete(temporary);
            return File.ReadAllBytes(path);
        }
    }
}
