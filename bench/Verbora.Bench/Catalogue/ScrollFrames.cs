using System.Diagnostics;
using Verbora.App.Catalogue;
using Verbora.App.Scenes;
using Verbora.App.Scenes.Menu;
using Verbora.App.Shell;
using Verbora.App.UI;
using Verbora.Bench.Desktop;
using Verbora.Desktop.Hosting;
using Verbora.Engine;
using Verbora.Server;

namespace Verbora.Bench.Catalogue;

/// <summary>
/// Frame time of the catalogue with the seed course's cards scrolling every frame in a real window, beside a bare
/// raylib frame that only clears (each in a process of its own, alternating rounds; ratio per round): scrolled
/// frames drawn by moving the last frame's pixels (the default), and drawn whole, with how many frames the move drew.
/// </summary>
/// <remarks>xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Verbora.Bench -- --catalogue-scroll [frames] [rounds] [sweep frames]</remarks>
public static class ScrollFrames
{
    private const int WarmUp = 60;

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("No DISPLAY: run under xvfb-run -s \"-screen 0 1920x1080x24\".");
            return 2;
        }
        if (args.Length >= 4 && args[0] == "--one") return One(int.Parse(args[1]), args[2] == "copied", int.Parse(args[3]));
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 10 ? n : 300;
        var rounds = args.Length > 1 && int.TryParse(args[1], out var r) && r > 0 ? r : 3;
        // Frames for one pass down the list: 120 is a fling (some 80 rows a frame), a few thousand a slow drag.
        var sweep = args.Length > 2 && int.TryParse(args[2], out var p) && p > 0 ? p : 120;
        var copied = new List<double>();
        var whole = new List<double>();
        for (var round = 1; round <= rounds; round++)
        {
            var bare = Child(["--desktop-frames", "--one", "bare", frames.ToString()]);
            var moved = Child(["--catalogue-scroll", "--one", frames.ToString(), "copied", sweep.ToString()]);
            var drawn = Child(["--catalogue-scroll", "--one", frames.ToString(), "whole", sweep.ToString()]);
            if (bare is null || moved is null || drawn is null) { Console.Error.WriteLine("a measurement failed"); return 1; }
            copied.Add(moved.Value.Median / bare.Value.Median);
            whole.Add(drawn.Value.Median / bare.Value.Median);
            Console.WriteLine($"  round {round}: bare raylib frame {bare.Value.Median:0.00} ms; scrolling catalogue, moved: {moved.Value.Median:0.00} ms, "
                + $"x{copied[^1]:0.00} ({moved.Value.Copied} of {frames} frames drawn by the move); drawn whole: {drawn.Value.Median:0.00} ms, x{whole[^1]:0.00}");
        }
        Console.WriteLine($"  scrolling catalogue against a bare raylib frame (median of {rounds} rounds, lowest-highest): moved x{Median(copied):0.00} "
            + $"({copied.Min():0.00}-{copied.Max():0.00}), drawn whole x{Median(whole):0.00} ({whole.Min():0.00}-{whole.Max():0.00})");
        return 0;
    }

    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    private static (double Median, long Copied)? Child(string[] args)
    {
        var output = AppProcess.RunSelf(args);
        if (AppProcess.After(output, "TIMES ") is not { } line) return null;
        var times = AppProcess.Numbers(line).Order().ToArray();
        var copied = AppProcess.After(output, "COPIED ") is { } c ? long.Parse(c.Trim()) : 0;
        return (times[times.Length / 2], copied);
    }

    private static int One(int frames, bool copyScrolls, int sweep)
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var folder = Directory.CreateTempSubdirectory("verbora-bench-scroll-").FullName;
        var server = EmbeddedServer.StartAsync(new EmbeddedServerOptions { DataFolder = Path.Combine(folder, "server"), ContentFolder = content, Quiet = true })
            .GetAwaiter().GetResult();
        try
        {
            using var host = new DesktopHost(new DesktopHostOptions
            {
                Title = "Verbora bench: catalogue", WindowWidth = 540, WindowHeight = 960, Resizable = false,
                Unthrottled = true, Audio = false, MaxFrames = WarmUp + frames, ReuseStillFrames = true,
                CopyScrolls = copyScrolls,
            });
            Screen.vSyncCount = 0;
            Application.SetDataFolder(Path.Combine(folder, "app"), Path.Combine(folder, "cache"));
            PlayerPrefs.Reset();
            AppConfig.BackendAddress = server.Address;
            var (uid, token) = ListBuild.SignUp(server).GetAwaiter().GetResult();
            CredentialStore.Save(uid, token);
            var canvas = SceneCanvas.Build();
            CatalogueScreen.Build(canvas.transform).SetActive(true);

            var times = new List<double>(frames);
            var watch = Stopwatch.StartNew();
            var last = 0.0;
            long copiedBefore = 0;
            host.FrameShown += frame =>
            {
                if (frame == WarmUp) copiedBefore = host.ScrollCopiedFrames;
                // Down and up the whole list, a little every frame, as a drag or the wheel moves it.
                if (ListCourses.instance?.coursesScrollRect is { } list && !ListCourses.instance.isBuilding)
                    list.verticalNormalizedPosition = 1 - MathF.Abs(frame % (2 * sweep) / (float)sweep - 1);
                var now = watch.Elapsed.TotalMilliseconds;
                if (frame > WarmUp) times.Add(now - last);
                last = now;
            };
            host.Run();
            Console.WriteLine($"COPIED {host.ScrollCopiedFrames - copiedBefore}");
            Console.WriteLine("TIMES " + string.Join(' ', times.Select(t => t.ToString("0.0000", System.Globalization.CultureInfo.InvariantCulture))));
            return 0;
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
