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

    private static string? Make()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"verbora-test-videos-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        var target = Path.Combine(folder, "lesson-640x360.mp4");
        var args = "-hide_banner -loglevel error -y -f lavfi -i testsrc2=size=640x360:rate=25:duration=3 " +
                   "-f lavfi -i sine=frequency=440:duration=3 -c:v libx264 -preset veryfast -pix_fmt yuv420p -b:v 300k " +
                   $"-c:a aac -b:a 64k -movflags +faststart -shortest \"{target}\"";
        try
        {
            using var p = Process.Start(new ProcessStartInfo("ffmpeg", args) { UseShellExecute = false, RedirectStandardError = true });
            if (p is null) return null;
            p.StandardError.ReadToEnd();
            if (!p.WaitForExit(60_000) || p.ExitCode != 0 || !File.Exists(target)) return null;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(folder, true); } catch (IOException) { } };
            return folder;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }
}
