using System.Diagnostics;
using System.Globalization;
using Verbora.App;
using Verbora.App.Scenes;
using Verbora.App.Shell;
using Verbora.App.UI;
using Verbora.Desktop.Hosting;
using Verbora.Engine;
using Verbora.Server;
using Environment = System.Environment;

namespace Verbora.Bench.Desktop;

/// <summary>
/// Frame time of each screen <c>--screen NAME</c> opens, in a real 540x960 window, beside a bare raylib frame that
/// only clears and presents: drawn whole every frame (no reuse of the last frame), and as the app presents it (a
/// still screen is kept off the window). Each measurement is a process of its own on a fresh data folder with the
/// built-in backend and the demo learner, as <c>--screen</c> runs; a bare frame of the window size the screen ended
/// in is measured just after each screen, and each of the screen's ratios is against that one, over several rounds.
/// </summary>
/// <remarks>
/// xvfb-run -a -s "-screen 0 1920x1080x24" Verbora.Bench --screen-frames [frames] [rounds] [screen...]. Videos are
/// played on the frame clock without a decoder, so a lesson's figure is the app's drawing, not the decoder's.
/// </remarks>
public static class ScreenFrameRun
{
    private const int Width = 540, Height = 960, WarmUp = 60;

    // Frames and seconds after the screen's scene is on before the timing starts: its fetches from the built-in
    // backend answered, its pictures loaded, and the host's one collection after start-up (by frame 360) done.
    private const int SettleFrames = 400;
    private const double SettleSeconds = 3;

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("No DISPLAY: run under xvfb-run -s \"-screen 0 1920x1080x24\".");
            return 2;
        }
        if (args.Length >= 4 && args[0] == "--one") return One(args[1], args[2] == "whole", int.Parse(args[3], CultureInfo.InvariantCulture));
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 10 ? n : 300;
        var rounds = args.Length > 1 && int.TryParse(args[1], out var r) && r > 0 ? r : 3;
        var names = args.Length > 2 ? args[2..] : NamedScreens.All.Keys.ToArray();
        if (names.FirstOrDefault(s => !NamedScreens.All.ContainsKey(s)) is { } unknown)
        {
            Console.Error.WriteLine($"Unknown screen '{unknown}': one of {string.Join(", ", NamedScreens.All.Keys)}.");
            return 2;
        }

        var rows = new List<(string Name, double Ratio, double Ms, long Presented)>();
        for (var round = 1; round <= rounds; round++)
        {
            Console.WriteLine($"round {round} (load {Load()}):");
            foreach (var name in names)
            {
                var timed = new List<(string Row, ChildTimes Times)>();
                foreach (var whole in new[] { true, false })
                {
                    var row = $"{name}, {(whole ? "full redraw" : "as presented")}";
                    var t = FrameChild(["--screen-frames", "--one", name, whole ? "whole" : "presented", frames.ToString(CultureInfo.InvariantCulture)]);
                    if (t is null) Console.WriteLine($"  {row,-26} failed (run it alone: --screen-frames --one {name} {(whole ? "whole" : "presented")} {frames})");
                    else timed.Add((row, t));
                }
                // A bare frame beside each screen (a run takes minutes, and the machine's load moves meanwhile), in
                // a window of the size the screen ended in: a lesson turns the window to landscape.
                var (w, h) = timed.Count > 0 ? timed[0].Times.Window : (Width, Height);
                var bare = FrameChild(["--desktop-frames", "--one", "bare", frames.ToString(CultureInfo.InvariantCulture), w.ToString(CultureInfo.InvariantCulture), h.ToString(CultureInfo.InvariantCulture)]);
                if (bare is null) { Console.Error.WriteLine("the bare frame failed"); return 1; }
                Console.WriteLine($"  {$"bare raylib frame {w}x{h}",-26} {bare.Median,7:0.000} ms");
                foreach (var (row, t) in timed)
                {
                    rows.Add((row, t.Median / bare.Median, t.Median, t.Presented));
                    Console.WriteLine($"  {row,-26} {t.Median,7:0.000} ms  x{t.Median / bare.Median:0.00}  p95 {t.P95:0.000}  presented {t.Presented} of {frames}");
                }
            }
        }

        Console.WriteLine($"Screens opened at {Width}x{Height}, {frames} frames after {WarmUp} warm-up, {rounds} rounds, {Environment.ProcessorCount} cores, load now {Load()}:");
        Console.WriteLine("median over rounds of each ratio to the bare raylib frame measured beside it (lowest-highest):");
        foreach (var group in rows.GroupBy(row => row.Name))
        {
            var ratios = group.Select(row => row.Ratio).Order().ToArray();
            var ms = group.Select(row => row.Ms).Order().ToArray();
            Console.WriteLine($"  {group.Key,-26} x{ratios[ratios.Length / 2]:0.00} ({ratios[0]:0.00}-{ratios[^1]:0.00}), median frame {ms[ms.Length / 2]:0.000} ms, presented {group.Min(row => row.Presented)}-{group.Max(row => row.Presented)} of {frames}");
        }
        return 0;
    }

    private static string Load() => File.ReadAllText("/proc/loadavg").Split(' ').Take(3).Aggregate((a, b) => a + " " + b);

    private static ChildTimes? FrameChild(string[] args)
    {
        var lines = AppProcess.RunSelf(args);
        if (AppProcess.After(lines, "TIMES ") is not { } times) return null;
        var numbers = AppProcess.Numbers(times);
        var presented = AppProcess.After(lines, "PRESENTED ") is { } p ? long.Parse(p.Trim(), CultureInfo.InvariantCulture) : numbers.Count;
        var window = AppProcess.After(lines, "WINDOW ") is { } size && size.Trim().Split('x') is [var w, var h]
            ? (int.Parse(w, CultureInfo.InvariantCulture), int.Parse(h, CultureInfo.InvariantCulture))
            : (Width, Height);
        return new ChildTimes(numbers, presented, window);
    }

    /// <param name="whole">Every frame drawn from the list and presented; otherwise the host's own reuse decides.</param>
    private static int One(string name, bool whole, int frames)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        var target = NamedScreens.All[name];
        var folder = Directory.CreateTempSubdirectory("verbora-bench-screen-").FullName;
        Application.SetDataFolder(Path.Combine(folder, "app"), Path.Combine(folder, "cache"));
        var server = EmbeddedServer.StartAsync(new EmbeddedServerOptions
        {
            DataFolder = Path.Combine(folder, "server"), ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"), Quiet = true,
        }).GetAwaiter().GetResult();
        try
        {
            AppConfig.BackendAddress = server.Address;
            using var host = new DesktopHost(new DesktopHostOptions
            {
                Title = "Verbora bench: " + name, WindowWidth = Width, WindowHeight = Height, Resizable = false,
                Unthrottled = true, Audio = false, Video = false, ReuseStillFrames = !whole, Background = Theme.Background,
            });
            Screen.vSyncCount = 0;
            Services.Reset();
            // What the app does for --screen NAME once its window is open.
            host.WindowOpened += () =>
            {
                if (!DemoLearner.EnsureSignedInAsync(server).GetAwaiter().GetResult()) throw new InvalidOperationException("the demo learner could not sign in");
                target.Prepare?.Invoke(server);
                DesktopApp.OpenFirstScene(target);
            };

            var times = new List<double>(frames);
            var watch = Stopwatch.StartNew();
            int? onAt = null, timedFrom = null;
            var onSince = 0.0;
            var last = 0.0;
            long presentedBefore = 0;
            var window = (W: Width, H: Height);
            host.FrameShown += frame =>
            {
                var now = watch.Elapsed.TotalMilliseconds;
                if (onAt is null && SceneManager.GetActiveScene().name == target.Scene) (onAt, onSince) = (frame, now);
                if (timedFrom is null && onAt is { } at && frame - at >= SettleFrames && now - onSince >= SettleSeconds * 1000)
                {
                    timedFrom = frame + WarmUp;
                }
                if (timedFrom is { } from)
                {
                    if (frame == from) (presentedBefore, window) = (host.PresentedFrames, (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()));
                    if (frame > from) times.Add(now - last);
                    if (frame == from + frames) Application.Quit();
                }
                last = now;
            };
            host.Run();
            if (times.Count < frames) throw new InvalidOperationException($"{name}: the screen's scene never settled ({times.Count} frames timed)");
            Console.WriteLine("PRESENTED " + (host.PresentedFrames - presentedBefore).ToString(CultureInfo.InvariantCulture));
            Console.WriteLine(FormattableString.Invariant($"WINDOW {window.W}x{window.H}"));
            Console.WriteLine("TIMES " + string.Join(' ', times.Select(t => t.ToString("0.0000", CultureInfo.InvariantCulture))));
            return 0;
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private sealed class ChildTimes(List<double> times, long presented, (int W, int H) window)
    {
        private readonly double[] _sorted = times.Order().ToArray();
        public long Presented { get; } = presented;
        public (int W, int H) Window { get; } = window;
        public double Median => _sorted[_sorted.Length / 2];
        public double P95 => _sorted[(int)(_sorted.Length * 0.95)];
    }
}
