using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using SkiaSharp;
using Verbora.Desktop.Hosting;
using Verbora.Engine;
using Verbora.Engine.UI;
using Texture2D = Verbora.Engine.Texture2D;
using Image = Verbora.Engine.UI.Image;

namespace Verbora.Bench.Desktop;

/// <summary>
/// Frame time of the window host at 540x960 (run under Xvfb for the software renderer CI has), beside a bare
/// raylib frame that only clears and presents, each in its own process: 200 labels, 200 images, and both together;
/// still, with a small part changing every frame (only that part redrawn and put on the window, or, "swapped", redrawn
/// over the copy of the last frame and the whole window swapped), and drawn in full every frame.
/// A plain stopwatch over frames after a warm-up; BenchmarkDotNet does not fit a GL window's frame loop.
/// </summary>
/// <remarks>dotnet run -c Release --project bench/Verbora.Bench -- --desktop-frames [frames] (DISPLAY must be set: xvfb-run -s "-screen 0 1920x1080x24" …)</remarks>
public static class FrameTimeRun
{
    private const int Width = 540, Height = 960, WarmUp = 60;

    private static readonly string[] Words =
    [
        "سلام", "درس", "تمرین", "امروز", "سطح", "مورد", "نیاز", "کلمه", "جدید", "یادگیری", "انگلیسی", "پیشرفت",
    ];

    // Every row has its own name: the summary groups by it.
    private static readonly (string Id, string Name)[] Screens =
    [
        ("bare", "bare raylib clear"),
        ("bare-msaa", "bare clear, 4x MSAA window"),
        ("full-still", "400 elements, still"),
        ("full-partial", "400 elements, corner changing"),
        ("full-partial-swap", "400 elements, corner changing, swapped"),
        ("full-redraw", "400 elements, full redraw"),
        ("full-redraw-listorder", "400 elements, full redraw, list order"),
        ("full-redraw-glyphs", "400 elements, full redraw, by glyphs"),
        ("labels-partial", "200 labels, corner changing"),
        ("labels-redraw", "200 labels, full redraw"),
        ("labels-redraw-glyphs", "200 labels, full redraw, by glyphs"),
        ("images-redraw", "200 images, full redraw"),
    ];

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("No DISPLAY: run under xvfb-run -s \"-screen 0 1920x1080x24\".");
            return 2;
        }
        // --one bare FRAMES [WIDTH HEIGHT]: the bare frame of another window size (a landscape screen's).
        if (args.Length >= 5 && args[0] == "--one" && args[1] == "bare")
            return One("bare", int.Parse(args[2]), int.Parse(args[3]), int.Parse(args[4]));
        if (args.Length >= 2 && args[0] == "--one") return One(args[1], int.Parse(args[2]));
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 10 ? n : 300;

        // Each measurement runs in a fresh process (one window per process, as the app has). Rounds alternate
        // the bare frame and the screens so a busy machine slows both alike; ratios are against the bare frame
        // of the same round.
        var rows = new List<(string Name, int Round, FrameTimes Times, double Bare)>();
        for (var round = 1; round <= 3; round++)
        {
            double bare = 0;
            foreach (var (id, name) in Screens)
            {
                var times = Child(id, frames);
                if (times is null) { Console.Error.WriteLine($"{name}: the measurement failed"); continue; }
                if (id == "bare") bare = times.Median;
                rows.Add((name, round, times, bare));
            }
        }

        Console.WriteLine($"Frame times at {Width}x{Height}, {frames} frames after {WarmUp} warm-up frames, {Environment.ProcessorCount} cores:");
        Console.WriteLine($"{"screen",-38} {"round",5} {"mean ms",8} {"median",8} {"p95",8} {"max",8} {"x bare",7} {"B/frame",8}");
        foreach (var (name, round, t, bare) in rows)
            Console.WriteLine($"{name,-38} {round,5} {t.Mean,8:0.00} {t.Median,8:0.00} {t.P95,8:0.00} {t.Max,8:0.00} {t.Median / bare,7:0.00} {t.BytesPerFrame,8:0}");
        Console.WriteLine("median over rounds of each round's ratio to its bare frame:");
        foreach (var group in rows.GroupBy(r => r.Name))
        {
            var ratios = group.Select(r => r.Times.Median / r.Bare).Order().ToArray();
            var medians = group.Select(r => r.Times.Median).Order().ToArray();
            Console.WriteLine($"  {group.Key,-38} x{ratios[ratios.Length / 2]:0.00} (median frame {medians[medians.Length / 2]:0.00} ms; round ratios {string.Join(", ", ratios.Select(r => r.ToString("0.00")))})");
        }
        return 0;
    }

    private static FrameTimes? Child(string screen, int frames)
    {
        var lines = AppProcess.RunSelf("--desktop-frames", "--one", screen, frames.ToString());
        if (AppProcess.After(lines, "TIMES ") is not { } times) return null;
        var alloc = AppProcess.After(lines, "ALLOC ");
        return new FrameTimes(AppProcess.Numbers(times))
        {
            BytesPerFrame = alloc is null ? 0 : double.Parse(alloc, System.Globalization.CultureInfo.InvariantCulture),
        };
    }

    private static int One(string screen, int frames, int width = Width, int height = Height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var times = screen switch
        {
            "bare" => new FrameTimes(BareWindowFrames.Time(width, height, WarmUp, frames)),
            "bare-msaa" => new FrameTimes(BareWindowFrames.Time(Width, Height, WarmUp, frames, ConfigFlags.Msaa4xHint)),
            "full-still" => Host(frames, 200, 200, grouped: true, changing: false, reuse: true),
            "full-partial" => Host(frames, 200, 200, grouped: true, changing: true, reuse: true),
            "full-partial-swap" => Swapped(() => Host(frames, 200, 200, grouped: true, changing: true, reuse: true)),
            "full-redraw" => Host(frames, 200, 200, grouped: true, changing: true, reuse: false),
            "full-redraw-listorder" => Host(frames, 200, 200, grouped: false, changing: true, reuse: false),
            "full-redraw-glyphs" => Host(frames, 200, 200, grouped: true, changing: true, reuse: false, labelPages: false),
            "labels-partial" => Host(frames, 200, 0, grouped: true, changing: true, reuse: true),
            "labels-redraw" => Host(frames, 200, 0, grouped: true, changing: true, reuse: false),
            "labels-redraw-glyphs" => Host(frames, 200, 0, grouped: true, changing: true, reuse: false, labelPages: false),
            "images-redraw" => Host(frames, 0, 200, grouped: true, changing: true, reuse: false),
            _ => throw new ArgumentException($"unknown screen {screen}"),
        };
        Console.WriteLine("TIMES " + string.Join(' ', times.Raw.Select(t => t.ToString("0.0000", System.Globalization.CultureInfo.InvariantCulture))));
        Console.WriteLine("ALLOC " + times.BytesPerFrame.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
        return 0;
    }

    /// <summary>The changed part redrawn over the copy of the last frame and the whole window swapped, as where the driver cannot present a part alone.</summary>
    private static FrameTimes Swapped(Func<FrameTimes> run)
    {
        Environment.SetEnvironmentVariable("VERBORA_PRESENT_PARTS", "0");
        return run();
    }

    /// <param name="reuse">
    /// Off, every frame is drawn in full from the list (no copy of the last frame): what a screen that changes all over
    /// (scrolling, a new screen) costs. On, a still frame is not presented at all and a small change is redrawn alone.
    /// </param>
    /// <param name="labelPages">Off, labels are drawn glyph by glyph instead of one quad each from the label page.</param>
    private static FrameTimes Host(int frames, int labels, int images, bool grouped, bool changing, bool reuse, bool labelPages = true)
    {
        using var host = new DesktopHost(new DesktopHostOptions
        {
            Title = "Verbora bench", WindowWidth = Width, WindowHeight = Height, Resizable = false,
            Unthrottled = true, Audio = false, MaxFrames = WarmUp + frames, GroupByTexture = grouped, ReuseStillFrames = reuse, LabelsFromPages = labelPages,
        });
        Screen.vSyncCount = 0;
        BuildScreen(labels, images);
        // A screen that changes every frame: a small clock label in a corner, as an animation or a timer would.
        Label? ticker = null;
        if (changing)
        {
            var corner = new GameObject("Ticker", GameObject.Find("Canvas")!.transform);
            corner.transform.anchorMin = corner.transform.anchorMax = new Vector2(1, 0);
            corner.transform.pivot = new Vector2(1, 0);
            corner.transform.sizeDelta = new Vector2(200, 60);
            ticker = corner.AddComponent<Label>(l => { l.fontSize = 30; l.text = "0"; });
        }
        var times = new List<double>(frames);
        var digits = Enumerable.Range(0, 100).Select(d => d.ToString()).ToArray();   // made up front: the bench allocates nothing per frame
        var watch = Stopwatch.StartNew();
        var last = 0.0;
        long allocatedAtStart = 0;
        host.FrameShown += frame =>
        {
            if (ticker is not null) ticker.text = digits[frame % 100];
            var now = watch.Elapsed.TotalMilliseconds;
            if (frame > WarmUp) times.Add(now - last);
            if (frame == WarmUp) allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            last = now;
        };
        host.Run();
        return new FrameTimes(times) { BytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart) / (double)frames };
    }

    /// <summary>A grid of 200 cells (10 x 20) in the 1080x1920 canvas, each with a label and/or a picture.</summary>
    private static void BuildScreen(int labels, int images)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var background = new GameObject("Background", canvas.transform);
        background.transform.Stretch();
        background.AddComponent<Image>(i => i.color = Verbora.Engine.Color.Hex("#F4F1EA"));

        var pictures = Enumerable.Range(0, 4).Select(Picture).ToArray();
        for (var i = 0; i < Math.Max(labels, images); i++)
        {
            var (col, row) = (i % 10, i / 10);
            var cell = new GameObject($"Cell{i}", canvas.transform);
            cell.transform.anchorMin = cell.transform.anchorMax = new Vector2(0, 1);
            cell.transform.pivot = new Vector2(0, 1);
            cell.transform.anchoredPosition = new Vector2(col * 108, -row * 96);
            cell.transform.sizeDelta = new Vector2(108, 96);
            if (i < images)
            {
                var icon = new GameObject("Icon", cell.transform);
                icon.transform.anchoredPosition = new Vector2(0, 20);
                icon.transform.sizeDelta = new Vector2(44, 44);
                var picture = pictures[i % pictures.Length];
                icon.AddComponent<Image>(img => img.sprite = Sprite.Whole(picture));
            }
            if (i < labels)
            {
                var text = new GameObject("Label", cell.transform);
                text.transform.anchoredPosition = new Vector2(0, -24);
                text.transform.sizeDelta = new Vector2(104, 40);
                var words = $"{Words[i % Words.Length]} {i + 1} {Words[(i * 7 + 3) % Words.Length]}";
                text.AddComponent<Label>(l => { l.text = words; l.fontSize = 24; l.alignment = TextAnchor.MiddleCenter; l.wrap = false; });
            }
        }
    }

    private static Texture2D Picture(int seed)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(64, 64, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var c = new SKCanvas(bitmap))
        {
            c.Clear(new SKColor((byte)(60 * seed), 120, (byte)(200 - 40 * seed)));
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            c.DrawCircle(32, 32, 20, paint);
        }
        using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return Texture2D.FromEncoded(png.ToArray()) ?? throw new InvalidOperationException("no picture decoder registered");
    }

    private sealed class FrameTimes
    {
        public FrameTimes(List<double> times)
        {
            var sorted = times.Order().ToArray();
            Mean = sorted.Average();
            Median = sorted[sorted.Length / 2];
            P95 = sorted[(int)(sorted.Length * 0.95)];
            Max = sorted[^1];
            Raw = times;
        }

        public List<double> Raw { get; }

        /// <summary>Bytes the window thread allocated per measured frame (the bare frame: not measured).</summary>
        public double BytesPerFrame { get; init; }

        public double Mean { get; }
        public double Median { get; }
        public double P95 { get; }
        public double Max { get; }
    }
}
