using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Verbora.App.Practice;
using Verbora.App.Scenes.QA;
using Verbora.Desktop.Hosting;
using Verbora.Engine;
using Verbora.Engine.UI;
using QA = Verbora.App.Practice.QA;
using Image = Verbora.Engine.UI.Image;

namespace Verbora.Bench.Desktop;

/// <summary>
/// A make-sentence question of 40 word boxes, both areas laid out again every frame while one box is dragged
/// round the screen, beside a bare raylib frame that only clears, in separate processes of the same run at
/// 540x960 (under Xvfb: the software renderer). Three rounds alternate the two; each ratio is against the bare
/// frame of its round. A plain stopwatch over frames after a warm-up, as for the other window frame figures.
/// </summary>
/// <remarks>xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Verbora.Bench -- --word-boxes [frames]</remarks>
public static class WordBoxDragRun
{
    private const int Width = 540, Height = 960, WarmUp = 60, Boxes = 40;

    private static readonly string[] Words =
    [
        "I", "live", "in", "New", "York.", "my", "friend", "is", "a", "doctor", "we", "have", "breakfast", "at", "seven",
        "o'clock", "every", "morning", "the", "weather", "today", "very", "cold", "and", "windy", "please", "open", "window",
        "she", "reads", "books", "before", "sleeping", "they", "went", "to", "school", "by", "bus", "yesterday",
    ];

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("No DISPLAY: run under xvfb-run -s \"-screen 0 1920x1080x24\".");
            return 2;
        }
        if (args.Length >= 3 && args[0] == "--one") return One(args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 10 ? n : 300;

        var ratios = new List<double>();
        Console.WriteLine($"Word boxes: {Boxes} boxes re-laid out every frame while one is dragged, {Width}x{Height}, {frames} frames after {WarmUp} warm-up:");
        Console.WriteLine("(still: the same screen drawn and presented every frame with nothing moving; layout: both areas re-laid out, alone;");
        Console.WriteLine(" swapped: the drag with the whole window swapped each frame, as where the driver cannot present a part alone)");
        Console.WriteLine($"{"round",5} {"bare ms",9} {"still ms",9} {"x bare",7} {"drag ms",9} {"drag p95",10} {"x bare",7} {"swapped",9} {"x bare",7} {"layout ms",10} {"x bare",7}");
        for (var round = 1; round <= 3; round++)
        {
            var bare = Child("bare", frames);
            var still = Child("still", frames);
            var boxes = Child("drag", frames);
            var swapped = Child("drag-swapped", frames);
            if (bare is null || still is null || boxes is null || swapped is null) { Console.Error.WriteLine("a measurement failed"); return 1; }
            ratios.Add(boxes.Median / bare.Median);
            Console.WriteLine($"{round,5} {bare.Median,9:0.000} {still.Median,9:0.000} {still.Median / bare.Median,7:0.00} {boxes.Median,9:0.000} {boxes.P95,10:0.000} {boxes.Median / bare.Median,7:0.00} {swapped.Median,9:0.000} {swapped.Median / bare.Median,7:0.00} {boxes.LayoutMs,10:0.000} {boxes.LayoutMs / bare.Median,7:0.00}");
        }
        ratios.Sort();
        Console.WriteLine($"median ratio of a dragging frame to a bare raylib frame: x{ratios[1]:0.00} (goal: at most x2)");
        return 0;
    }

    private static FrameTimes? Child(string screen, int frames)
    {
        var lines = AppProcess.RunSelf("--word-boxes", "--one", screen, frames.ToString(CultureInfo.InvariantCulture));
        var layout = AppProcess.After(lines, "LAYOUT ");
        return AppProcess.After(lines, "TIMES ") is not { } times ? null : new FrameTimes(AppProcess.Numbers(times))
        {
            LayoutMs = layout is null ? 0 : double.Parse(layout, CultureInfo.InvariantCulture),
        };
    }

    private static int One(string screen, int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        if (screen == "drag-swapped") Environment.SetEnvironmentVariable("VERBORA_PRESENT_PARTS", "0");
        var times = screen switch
        {
            "bare" => BareWindowFrames.Time(Width, Height, WarmUp, frames),
            "still" => Drag(frames, drag: false),
            _ => Drag(frames, drag: true),
        };
        Console.WriteLine("TIMES " + string.Join(' ', times.Select(t => t.ToString("0.0000", CultureInfo.InvariantCulture))));
        return 0;
    }

    /// <summary>The question's screen; with <paramref name="drag"/> false nothing moves, but every frame is still drawn and presented.</summary>
    private static List<double> Drag(int frames, bool drag)
    {
        using var host = new DesktopHost(new DesktopHostOptions
        {
            Title = "Verbora bench: word boxes", WindowWidth = Width, WindowHeight = Height, Resizable = false,
            Unthrottled = true, Audio = false, MaxFrames = WarmUp + frames, ReuseStillFrames = drag,
        });
        Screen.vSyncCount = 0;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        new GameObject("Background", canvas.transform).AddComponent<Image>(i => i.color = Verbora.Engine.Color.Hex("#F3F5FB")).transform.Stretch();
        // The engine of the real scene, minus its fetch: the boxes ask it whether they may move.
        var qa = canvas.AddComponent<QA>();
        MakeSentenceScreen.Build(canvas.transform, qa);
        qa.makeSentenceParent!.SetActive(true);
        foreach (var (word, i) in Words.Take(Boxes).Select((w, i) => (w, i)))
        {
            if (i % 3 == 0) qa.PutAnswerWord(word);
            else qa.PutOptionWord(word);
        }

        ABox? dragged = null;
        var layoutMs = 0.0;
        var pointer = new PointerEventData();
        var times = new List<double>(frames);
        var watch = Stopwatch.StartNew();
        var last = 0.0;
        host.FrameShown += frame =>
        {
            if (frame == 1) qa.CancelInvoke();
            dragged ??= qa.optionsLayout!.Boxes().First();
            // The box is taken at its centre, then the pointer circles over both areas and the box follows it.
            var centre = dragged.transform.worldRect.center * Screen.scaleFactor;
            if (frame == 5)
            {
                // The layout alone: both areas re-laid out (each box's own layout forced first), as every frame does.
                var layout = Stopwatch.StartNew();
                for (var k = 0; k < 500; k++) { qa.optionsLayout!.Rebuild(); qa.answerWrapLayout!.Rebuild(); }
                layoutMs = layout.Elapsed.TotalMilliseconds / 500;
            }
            if (!drag) { }
            else if (frame == 1)
            {
                pointer.position = centre;
                dragged.OnBeginDrag(pointer);
                return;
            }
            else
            {
                var angle = frame * 0.05f;
                pointer.position = new Vector2(Width / 2f + 180 * MathF.Cos(angle), Height / 2f + 240 * MathF.Sin(angle));
                dragged.OnDrag(pointer);
            }
            var now = watch.Elapsed.TotalMilliseconds;
            if (frame > WarmUp) times.Add(now - last);
            last = now;
        };
        host.Run();
        if (drag && !dragged!.dragging) throw new InvalidOperationException("the box was never dragged");
        // Every frame changes (the box moves), so each one is drawn and presented.
        if (host.KeptFrames > 0) throw new InvalidOperationException($"{host.KeptFrames} frames were not presented");
        Console.WriteLine("LAYOUT " + layoutMs.ToString("0.0000", CultureInfo.InvariantCulture));
        return times;
    }

    private sealed class FrameTimes(List<double> times)
    {
        private readonly double[] _sorted = times.Order().ToArray();
        public double LayoutMs { get; init; }
        public double Median => _sorted[_sorted.Length / 2];
        public double P95 => _sorted[(int)(_sorted.Length * 0.95)];
    }
}
