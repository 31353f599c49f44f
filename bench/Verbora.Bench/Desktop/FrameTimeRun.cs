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
/// raylib frame that only clears, in the same process: 200 labels, 200 images, and both together.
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

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("No DISPLAY: run under xvfb-run -s \"-screen 0 1920x1080x24\".");
            return 2;
        }
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 10 ? n : 300;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

        // Rounds alternate the bare frame and the screens, so a busy machine slows both alike; each ratio is
        // against the bare frame of its own round.
        var rows = new List<(string Name, int Round, FrameTimes Times, double Bare)>();
        for (var round = 1; round <= 3; round++)
        {
            var bare = Bare(frames);
            rows.Add(("bare raylib clear", round, bare, bare.Median));
            rows.Add(("200 labels + 200 images", round, Host(frames, 200, 200, grouped: true), bare.Median));
            rows.Add(("  same, list order", round, Host(frames, 200, 200, grouped: false), bare.Median));
            rows.Add(("200 labels", round, Host(frames, 200, 0, grouped: true), bare.Median));
            rows.Add(("200 images", round, Host(frames, 0, 200, grouped: true), bare.Median));
        }

        Console.WriteLine($"Frame times at {Width}x{Height}, {frames} frames after {WarmUp} warm-up frames, {Environment.ProcessorCount} cores:");
        Console.WriteLine($"{"screen",-26} {"round",5} {"mean ms",8} {"median",8} {"p95",8} {"max",8} {"x bare",7}");
        foreach (var (name, round, t, bare) in rows)
            Console.WriteLine($"{name,-26} {round,5} {t.Mean,8:0.00} {t.Median,8:0.00} {t.P95,8:0.00} {t.Max,8:0.00} {t.Median / bare,7:0.00}");
        Console.WriteLine("best round per screen (lowest ratio of medians):");
        foreach (var group in rows.GroupBy(r => r.Name))
        {
            var best = group.MinBy(r => r.Times.Median / r.Bare);
            Console.WriteLine($"  {group.Key,-26} {best.Times.Median,8:0.00} ms  x{best.Times.Median / best.Bare:0.00} (round {best.Round}, bare {best.Bare:0.00} ms)");
        }
        return 0;
    }

    private static FrameTimes Bare(int frames)
    {
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(Width, Height, "Verbora bench: bare");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened on DISPLAY " + Environment.GetEnvironmentVariable("DISPLAY"));
        Raylib.SetTargetFPS(0);
        var times = new List<double>(frames);
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < WarmUp + frames; i++)
        {
            var start = watch.Elapsed.TotalMilliseconds;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.White);
            Raylib.EndDrawing();
            if (i >= WarmUp) times.Add(watch.Elapsed.TotalMilliseconds - start);
        }
        Raylib.CloseWindow();
        return new FrameTimes(times);
    }

    private static FrameTimes Host(int frames, int labels, int images, bool grouped)
    {
        using var host = new DesktopHost(new DesktopHostOptions
        {
            Title = "Verbora bench", WindowWidth = Width, WindowHeight = Height, Resizable = false,
            Unthrottled = true, Audio = false, MaxFrames = WarmUp + frames, GroupByTexture = grouped,
        });
        Screen.vSyncCount = 0;
        BuildScreen(labels, images);
        var times = new List<double>(frames);
        var watch = Stopwatch.StartNew();
        var last = 0.0;
        host.FrameShown += frame =>
        {
            var now = watch.Elapsed.TotalMilliseconds;
            if (frame > WarmUp) times.Add(now - last);
            last = now;
        };
        host.Run();
        return new FrameTimes(times);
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
        }

        public double Mean { get; }
        public double Median { get; }
        public double P95 { get; }
        public double Max { get; }
    }
}
