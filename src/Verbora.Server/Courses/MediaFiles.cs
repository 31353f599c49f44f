namespace Verbora.Server.Courses;

/// <summary>Turns a relative media path into a file inside the content folder, never outside it.</summary>
internal static class MediaFiles
{
    /// <summary>The full path, or null when the path is rooted or leads out of <paramref name="contentFolder"/>.</summary>
    public static string? Resolve(string contentFolder, string relative)
    {
        if (string.IsNullOrWhiteSpace(relative) || Path.IsPathRooted(relative) || relative.Contains('\0')) return null;
        var root = Path.GetFullPath(contentFolder);
        if (!root.EndsWith(Path.DirectorySeparatorChar)) root += Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, relative));
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>A file's path relative to <paramref name="contentFolder"/> with '/' separators: how media are named in the database.</summary>
    public static string ContentName(string contentFolder, string file) =>
        Path.GetRelativePath(contentFolder, file).Replace(Path.DirectorySeparatorChar, '/');
}
