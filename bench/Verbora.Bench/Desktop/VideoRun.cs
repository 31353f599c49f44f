/*
 * Measures video against baselines taken in the same run: the processor time that a playing lesson
 * costs per window frame, and the wait from play to the first picture. Run first makes the lesson
 * with ffmpeg in a temporary folder, which has to outlive both measurements because they read it.
 * For the frame cost it starts this same program again with --one, so each mode gets a process of
 * its own; One prints its figures as a VIDEO line and Child reads them back by position.
 * FirstFrame works in the parent process and runs with or without a DISPLAY.
 */
using System.Diagnostics;
using System.Globalization;
using Verbora.Desktop.Hosting;
using Verbora.Desktop.Tests.Video;
using Verbora.Desktop.Video;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.Bench.Desktop;

/// <summary>
/// Video through libvlc, against baselines measured in the same run:
/// the processor time per frame of a playing 640x360 lesson in a 960x540 window against the same window holding a still picture,
/// with the share of decoded pictures uploaded; and the time from play to the first picture, from a file and from a
/// loopback stream, against ffmpeg decoding the first picture of the same source.
/// </summary>
/// <remarks>xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Verbora.Bench -- --video [frames]</remarks>
public static class VideoRun
{
    private const int Width = 960, Height = 540, WarmUp = 60, Rounds = 5;

    public static int Run(string[] args)
    {
        // The child's branch comes before the folder and the lesson are made, so a child uses the
        // parent's video and never deletes it. Program has already removed "--video", which leaves
        // "--one" first.
        if (args.Length >= 4 && args[0] == "--one") return One(args[1], args[2], int.Parse(args[3], CultureInfo.InvariantCulture));
        // A count of 10 or less, or text that is no number, falls back to 600; 11 is the smallest
        // count accepted.
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 10 ? n : 600;
        var folder = Path.Combine(Path.GetTempPath(), "verbora-video-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try
        {
            var video = Path.Combine(folder, "lesson.mp4");
            // Thirty seconds of video cover a default run: 1 s before counting starts, then 660
            // frames at 60 a second take 11 s. The faststart flag moves the index to the front of
            // the file, so the loopback stream can start without first fetching its end.
            if (!Ffmpeg($"-hide_banner -loglevel error -y -f lavfi -i testsrc2=size=640x360:rate=25:duration=30 -f lavfi -i sine=frequency=440:duration=30 " +
                        $"-c:v libx264 -preset veryfast -pix_fmt yuv420p -b:v 300k -c:a aac -b:a 64k -movflags +faststart -shortest \"{video}\"", out _))
            {
                Console.Error.WriteLine("ffmpeg is needed to make the test video (tools/install-deps.sh --test).");
                return 2;
            }
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) FrameCost(video, frames);
            else Console.WriteLine("No DISPLAY: frame cost skipped (run under xvfb-run).");
            FirstFrame(video);
            return 0;
        }
        finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
    }

    private static void FrameCost(string video, int frames)
    {
        Console.WriteLine($"Cost of the window at {Width}x{Height}, 60 frames a second, {frames} frames after {WarmUp}, one process per run:");
        Console.WriteLine("  still: paused on a picture, shown every frame; idle: paused, nothing asks for frames (the host rests)");
        Console.WriteLine("  cpu: the whole process's processor time per frame (decoder threads included); frame: median frame interval");
        Console.WriteLine($"{"round",5} {"idle cpu",9} {"still cpu",10} {"playing cpu",12} {"x still",8} {"frame ms",9} {"decoded",8} {"uploaded",9} {"share",6}");
        var ratios = new List<double>();
        for (var round = 1; round <= 3; round++)
        {
            var idle = Child("idle", video, frames);
            var still = Child("still", video, frames);
            var playing = Child("playing", video, frames);
            // A failed round is reported and skipped; the median below is then taken over the
            // rounds that remain.
            if (idle is null || still is null || playing is null) { Console.Error.WriteLine("a measurement failed"); continue; }
            var ratio = playing.CpuPerFrame / still.CpuPerFrame;
            ratios.Add(ratio);
            // Max(1, ...) keeps the share at a finite number when no picture was decoded.
            Console.WriteLine($"{round,5} {idle.CpuPerFrame,9:0.00} {still.CpuPerFrame,10:0.00} {playing.CpuPerFrame,12:0.00} {ratio,8:0.00} {playing.Median,9:0.00} {playing.Decoded,8} {playing.Uploaded,9} {playing.Uploaded / (double)Math.Max(1, playing.Decoded),6:0.00}");
        }
        // With three ratios index 1 is the middle one; with two, 2 / 2 = 1 picks the larger.
        if (ratios.Count > 0) Console.WriteLine($"  median processor time per frame, playing ÷ still: x{ratios.Order().ElementAt(ratios.Count / 2):0.00}");
    }

    private sealed record Measured(double Median, double CpuPerFrame, long Decoded, long Uploaded);

    private static Measured? Child(string mode, string video, int frames)
    {
        var lines = AppProcess.RunSelf("--video", "--one", mode, video, frames.ToString(CultureInfo.InvariantCulture));
        // The fields come in the order One prints them: median, decoded, uploaded, processor time.
        // That is why p[3] fills the record's second value. A child that timed no frame prints no
        // such line, and the result is null.
        if (AppProcess.After(lines, "VIDEO ") is not { } line) return null;
        var p = line.Split(' ');
        return new Measured(double.Parse(p[0], CultureInfo.InvariantCulture), double.Parse(p[3], CultureInfo.InvariantCulture),
            long.Parse(p[1], CultureInfo.InvariantCulture), long.Parse(p[2], CultureInfo.InvariantCulture));
    }

    /// <summary>One window: the lesson's picture playing, or held at a picture (the same draw list, nothing changing),
    /// shown every frame ("still") or left to the host's rest ("idle").</summary>
    private static int One(string mode, string video, int frames)
    {
        // MaxFrames is out of reach on purpose: the wait for the first picture has no fixed
        // length, so the FrameShown handler ends the run with Application.Quit once it has enough
        // samples.
        using var host = new DesktopHost(new DesktopHostOptions
        {
            Title = "Verbora bench: video", WindowWidth = Width, WindowHeight = Height, Resizable = false,
            Audio = false, MaxFrames = int.MaxValue,
        });
        Screen.vSyncCount = 0;
        Screen.targetFrameRate = 60;
        var player = FullWindowVideo.Show(video);

        var times = new List<double>(frames);
        var watch = Stopwatch.StartNew();
        double last = 0;
        // Stays at -1 until the video has got going, then counts the frames shown since.
        var counted = -1;
        long decodedAtStart = 0, uploadsAtStart = 0;
        var self = Process.GetCurrentProcess();
        TimeSpan cpuAtStart = default;
        host.FrameShown += _ =>
        {
            // A paused picture asks for no frames by itself, so "still" requests each next one
            // here; "idle" leaves the host to rest.
            if (mode == "still") Repaint.Request();
            var now = watch.Elapsed.TotalMilliseconds;
            if (counted < 0)
            {
                // Waits for a picture and one second of playback, so that opening the file stays
                // out of the figures and the paused modes hold a real picture. Keeping last
                // current stops the wait from appearing as one long interval.
                if (!player.hasFirstFrame || player.timeMs < 1000) { last = now; return; }
                if (mode != "playing") player.Pause();
                counted = 0;
            }
            else if (counted++ >= WarmUp)
            {
                if (counted == WarmUp + 1)
                {
                    decodedAtStart = player.decodedFrames;
                    uploadsAtStart = host.TextureUploads;
                    self.Refresh();
                    cpuAtStart = self.TotalProcessorTime;
                }
                times.Add(now - last);
                if (times.Count >= frames) Application.Quit();
            }
            last = now;
        };
        host.Run();
        // Without a VIDEO line the parent counts this run as failed.
        if (times.Count == 0) return 1;
        self.Refresh();
        var cpu = (self.TotalProcessorTime - cpuAtStart).TotalMilliseconds / times.Count;
        var median = times.Order().ElementAt(times.Count / 2);
        // Invariant formatting matches the invariant parsing in Child; a decimal comma from the
        // machine's culture would break it.
        Console.WriteLine(FormattableString.Invariant($"VIDEO {median:0.0000} {player.decodedFrames - decodedAtStart} {host.TextureUploads - uploadsAtStart} {cpu:0.0000}"));
        return 0;
    }

    private static void FirstFrame(string video)
    {
        using var server = new RangeFileServer(video);
        // One backend serves all rounds and both sources, so libvlc starts only once.
        using var backend = new LibVlcVideoBackend(audio: false);
        Console.WriteLine($"Play to first picture ({Rounds} rounds; the first open also starts libvlc), against ffmpeg decoding its first picture:");
        Console.WriteLine($"{"source",-8} {"round",5} {"ours ms",8} {"ffmpeg ms",10} {"x ffmpeg",9}");
        foreach (var (name, source) in new[] { ("file", video), ("stream", server.Url) })
        {
            var ratios = new List<double>();
            for (var round = 1; round <= Rounds; round++)
            {
                var ours = OpenToFirstFrame(backend, source);
                // The baseline includes starting the ffmpeg process, not only its decoding.
                var watch = Stopwatch.StartNew();
                Ffmpeg($"-hide_banner -loglevel error -i \"{source}\" -frames:v 1 -f null -", out _);
                var baseline = watch.Elapsed.TotalMilliseconds;
                ratios.Add(ours / baseline);
                Console.WriteLine($"{name,-8} {round,5} {ours,8:0.0} {baseline,10:0.0} {ours / baseline,9:0.00}");
            }
            Console.WriteLine($"  {name}: median x{ratios.Order().ElementAt(ratios.Count / 2):0.00} of ffmpeg");
        }
    }

    private static double OpenToFirstFrame(LibVlcVideoBackend backend, string source)
    {
        var player = backend.CreatePlayer();
        var watch = Stopwatch.StartNew();
        player.Open(source, autoStart: true);
        var last = 0.0;
        // After 10 seconds the wait ends without a picture, and the time waited is returned as the
        // figure.
        while (!player.hasFirstFrame && watch.Elapsed.TotalSeconds < 10)
        {
            Thread.Sleep(1);
            var now = watch.Elapsed.TotalSeconds;
            // No window host runs here, so this loop has to drive the backend itself, passing the
            // seconds since the previous call.
            backend.Update((float)(now - last));
            last = now;
        }
        // Read before Dispose, so that closing the player is not counted.
        var ms = watch.Elapsed.TotalMilliseconds;
        player.Dispose();
        return ms;
    }

    private static bool Ffmpeg(string args, out string error)
    {
        using var p = Process.Start(new ProcessStartInfo("ffmpeg", args) { UseShellExecute = false, RedirectStandardError = true })!;
        // The error stream is drained before waiting for the exit: with a full pipe ffmpeg would
        // block on writing while this process waited for it to end.
        error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0;
    }
}
