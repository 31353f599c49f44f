using System.Globalization;
using Verbora.Engine;

namespace Verbora.App.Catalogue;

/// <summary>Where course files live on the device, how they are checked against the catalogue, and how sizes and lengths read.</summary>
public sealed partial class CourseObject
{
    // The download service writes to the fixed place downloading/<cid>.tmp, so these never change.
    public const string filesFolder = "files";
    public const string downloadingFolder = "downloading";
    public const string extension = ".verbora";
    public const string tempExtension = ".tmp";

    private static readonly string[] SizeUnits = ["B", "KB", "MB", "GB", "TB", "PB", "EB"];

    /// <summary>D/files, created if missing.</summary>
    public static string FilesPath() => Folder(filesFolder);

    /// <summary>D/downloading, created if missing.</summary>
    public static string DownloadingPath() => Folder(downloadingFolder);

    public static string GetCourseFile(string cid) => Path.Combine(FilesPath(), cid + extension);

    public static string GetTempDownloadFile(string cid) => Path.Combine(DownloadingPath(), cid + tempExtension);

    public static bool CourseExists(string cid) => File.Exists(GetCourseFile(cid));

    /// <summary>Deletes the course file if it exists.</summary>
    public static void DeleteCourse(string cid)
    {
        var file = GetCourseFile(cid);
        if (File.Exists(file)) File.Delete(file);
    }

    /// <summary>The size first and, only if it matches, the SHA-256 (on the calling thread).</summary>
    public static bool ValidateDownload(string path, long expectedSize, string expectedHash) =>
        VerifyFileSize(path, expectedSize) && VerifyHash(path, expectedHash);

    public static bool VerifyFileSize(string path, long expectedSize)
    {
        var info = new FileInfo(path);
        return info.Exists && info.Length == expectedSize;
    }

    public static bool VerifyHash(string path, string expectedHash) => SameHash(ComputeSHA256(path), expectedHash);

    /// <summary>Hashes compare trimmed of surrounding blanks and without regard to letter case.</summary>
    public static bool SameHash(string? computed, string? expected) =>
        computed is not null && expected is not null &&
        string.Equals(computed.Trim().ToLowerInvariant(), expected.Trim().ToLowerInvariant(), StringComparison.Ordinal);

    public static string ComputeSHA256(string path) => CourseFileVerifier.ComputeSHA256(path);

    /// <summary>"hh:mm:ss", each part at least two digits, hours not capped; negative lengths count as 0.</summary>
    public static string FormatVideoDuration(long totalSeconds)
    {
        if (totalSeconds < 0) totalSeconds = 0;
        var hours = totalSeconds / 3600;
        var minutes = totalSeconds % 3600 / 60;
        var seconds = totalSeconds % 60;
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", hours, minutes, seconds);
    }

    /// <summary>"512 B", "1.5 KB", "150 MB": powers of 1024, at most two decimals.</summary>
    public static string ReadableSize(long bytes)
    {
        if (bytes < 1024) return bytes.ToString(CultureInfo.InvariantCulture) + " B";
        var unit = (int)Math.Floor(Math.Log(bytes) / Math.Log(1024));
        // Floating-point logarithms can land just below a whole power; the quotient settles it.
        unit = Math.Clamp(unit, 0, SizeUnits.Length - 1);
        while (unit + 1 < SizeUnits.Length && bytes / Math.Pow(1024, unit + 1) >= 1) unit++;
        while (unit > 0 && bytes / Math.Pow(1024, unit) < 1) unit--;
        var value = bytes / Math.Pow(1024, unit);
        return string.Format(CultureInfo.InvariantCulture, "{0:0.##} {1}", value, SizeUnits[unit]);
    }

    private static string Folder(string name)
    {
        var folder = Path.Combine(Application.persistentDataPath, name);
        PrivateFolder.Create(folder);
        return folder;
    }
}
