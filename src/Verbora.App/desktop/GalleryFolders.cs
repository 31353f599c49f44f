using System.Diagnostics;

namespace Verbora.App.Desktop;

/// <summary>
/// Where the desktop gallery puts files: the user's XDG Videos, Music and Pictures folders (as xdg-user-dir reports
/// them, else ~/Videos, ~/Music, ~/Pictures), an album folder inside, and a name that stays inside it and never
/// replaces a file that is there.
/// </summary>
public static class GalleryFolders
{
    private static readonly HashSet<string> SoundExtensions = new(StringComparer.OrdinalIgnoreCase)
    {
        ".mp3", ".opus", ".wav", ".ogg", ".aac", ".flac", ".m4a",
    };

    public static bool IsSound(string fileName) => SoundExtensions.Contains(Path.GetExtension(fileName));

    /// <summary>The folder for a kind ("VIDEOS", "MUSIC", "PICTURES"): what <paramref name="userDir"/> answers, unless it
    /// answers nothing, a relative path or the home folder itself (its answer for an unset folder).</summary>
    public static string UserFolder(string kind, string home, Func<string, string?> userDir)
    {
        var answer = userDir(kind)?.Trim();
        if (!string.IsNullOrEmpty(answer) && Path.IsPathRooted(answer)
            && !string.Equals(Path.TrimEndingDirectorySeparator(answer), Path.TrimEndingDirectorySeparator(home), StringComparison.Ordinal))
            return answer;
        var fallback = kind switch { "VIDEOS" => "Videos", "MUSIC" => "Music", _ => "Pictures" };
        return Path.Combine(home, fallback);
    }

    /// <summary>Asks xdg-user-dir; null when it is missing or fails.</summary>
    public static string? AskXdgUserDir(string kind)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("xdg-user-dir", kind)
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            });
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(3000)) { process.Kill(); return null; }
            return process.ExitCode == 0 ? output.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>A plain file name from any text: the last path piece, without characters a folder cannot hold or a
    /// leading dot, so the file lands in the album folder and nowhere else.</summary>
    public static string SafeFileName(string name, string fallback = "verbora_media")
    {
        var last = name.Replace('\\', '/').Split('/').LastOrDefault() ?? "";
        var kept = new string(last.Where(c => c != '\0' && !char.IsControl(c) && c != ':').ToArray()).Trim().TrimStart('.');
        return kept.Length == 0 ? fallback : kept;
    }

    /// <summary>Copies <paramref name="source"/> into <paramref name="folder"/> as <paramref name="fileName"/>, or as
    /// "name (2).ext", "name (3).ext"... when that is taken; never replaces a file. Returns the new file's path.</summary>
    public static string CopyWithoutOverwrite(string source, string folder, string fileName)
    {
        Directory.CreateDirectory(folder);
        var safe = SafeFileName(fileName);
        var stem = Path.GetFileNameWithoutExtension(safe);
        var extension = Path.GetExtension(safe);
        for (var n = 1; ; n++)
        {
            var target = Path.Combine(folder, n == 1 ? safe : $"{stem} ({n}){extension}");
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                // CreateNew: a file made by someone else meanwhile is not replaced either.
                using var input = File.OpenRead(source);
                using var output = new FileStream(target, FileMode.CreateNew, FileAccess.Write);
                input.CopyTo(output);
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
            }
        }
    }
}
