/*
 * Returns the key stored at a path, or creates it so that processes starting together end up with
 * the same one. A new key is written in full under a temporary name and only then moved into
 * place, so a half-written key never appears at the path.
 */
using System.Security.Cryptography;

namespace Verbora.Server.Storage;

/// <summary>A random key in a file readable by its owner only, made on first use.</summary>
internal static class KeyFile
{
    public static byte[] LoadOrCreate(string path, int length)
    {
        if (File.Exists(path))
        {
            var existing = File.ReadAllBytes(path);
            if (existing.Length == length)
                return existing;
            throw new InvalidOperationException($"{path} is damaged: expected {length} bytes, found {existing.Length}.");
        }

        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var created = RandomNumberGenerator.GetBytes(length);
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        // UnixCreateMode throws on Windows, hence the two branches; elsewhere it restricts the
        // file from its creation, before any key byte is written.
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
            // With overwrite off, the move throws when the path already exists, so a key another
            // process may be using is not replaced.
            File.Move(temporary, path, overwrite: false);
            return created;
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another process on the same folder won the race; use its key.
            File.Delete(temporary);
            return File.ReadAllBytes(path);
        }
    }
}
