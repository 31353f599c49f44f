using System.Diagnostics;

namespace Verbora.Desktop.Tests.Video;

/// <summary>
/// Small lesson-like videos made once per test run with ffmpeg: a moving colour test picture with a clock, 640x360,
/// 25 fps, H.264 with an AAC tone, the index in front (+faststart) so it streams. Null when ffmpeg is missing.
/// </summary>
public static class TestVideos
{
    private static readonly Lazy<string?> Folder = new(Make);

    /// <summary>Why the videos are unavailable; null when they exist.</summary>
    public static string? SkipReason => Lesson is null ? "ffmpeg is not installed (tools/install-deps.sh --test installs it)." : null;

    /// <summary>A 3-second 640x360 video.</summary>
    public static string? Lesson => Folder.Value is { } f ? Path.Combine(f, "lesson-640x360.mp4") : null;

    private static readonly Lazy<string?> LongFile = new(() => Folder.Value is { } f ? Encode(Path.Combine(f, "lesson-6s.mp4"), 6) : null);

    /// <summary>A 6-second 640x360 video (long enough for a stream to run dry in the middle).</summary>
    public static string? LongLesson => LongFile.Value;

    private static string? Make()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"verbora-test-videos-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        if (Encode(Path.Combine(folder, "lesson-640x360.mp4"), 3) is null) return null;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(folder, true); } catch (IOException) { } };
        return folder;
    }

    private static string? Encode(string target, int seconds)
    {
        var args = $"-hide_banner -loglevel error -y -f lavfi -i testsrc2=size=640x360:rate=25:duration={seconds} " +
                   $"-f lavfi -i sine=frequency=440:duration={seconds} -c:v libx264 -preset veryfast -pix_fmt yuv420p -b:v 300k " +
                   $"-c:a aac -b:a 64k -movflags +faststart -shortest \"{target}\"";
        try
        {
            using var p = Process.Start(new ProcessStartInfo("ffmpeg", args) { UseShellExecute = false, RedirectStandardError = true });
            if (p is null) return null;
            p.StandardError.ReadToEnd();
            return p.WaitForExit(60_000) && p.ExitCode == 0 && File.Exists(target) ? target : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }
}
