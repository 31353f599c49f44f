namespace Verbora.Engine;

/// <summary>
/// Folders and files only their owner may read (0700 and 0600 on Unix): the data folder holds the learner's
/// number, name and credentials, and whatever is made inside it inherits the folder's protection.
/// </summary>
public static class PrivateFolder
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Creates the folder (0700) or narrows an existing one that others could enter (made by an older version).</summary>
    public static void Create(string path)
    {
        if (OperatingSystem.IsWindows()) { Directory.CreateDirectory(path); return; }
        if (!Directory.Exists(path)) { Directory.CreateDirectory(path, FolderMode); return; }
        try
        {
            var mode = File.GetUnixFileMode(path);
            if ((mode & ~FolderMode) != 0) File.SetUnixFileMode(path, mode & FolderMode);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not make {path} private to its owner: {e.Message}");
        }
    }

    /// <summary>Options for a new file that only its owner can read and write; it replaces any file of that name.</summary>
    public static FileStreamOptions NewFileOptions()
    {
        var options = new FileStreamOptions { Mode = System.IO.FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
        return options;
    }
}
