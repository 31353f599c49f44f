using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Verbora.Desktop.Hosting;

/// <summary>The steps of one window frame, in the order they run.</summary>
internal enum FramePhase
{
    World, Build, LayOut, Labels, Classify, Compare, Arrange, Submit, Flush, Draw, Present, Kept,
}

/// <summary>
/// Where the wall time of each frame goes, step by step, printed as "phase: step median-ms p90-ms" lines on standard
/// output when the run ends and VERBORA_FRAME_PHASES is set ("finish" also waits for the GL work of each step, so the
/// rasteriser's time lands in the step that queued it instead of in the present). Otherwise every call returns at once.
/// </summary>
internal static partial class FramePhases
{
    private static readonly string? Setting = Environment.GetEnvironmentVariable("VERBORA_FRAME_PHASES");
    public static readonly bool Enabled = !string.IsNullOrEmpty(Setting);
    private static readonly bool Finish = Setting == "finish";
    private static readonly List<double>[] Samples = Enabled ? Enum.GetValues<FramePhase>().Select(_ => new List<double>()).ToArray() : [];
    private static readonly double[] Current = new double[Enum.GetValues<FramePhase>().Length];
    private static long _last;

    /// <summary>Starts timing a frame.</summary>
    public static void BeginFrame()
    {
        if (!Enabled) return;
        Array.Clear(Current);
        _last = Stopwatch.GetTimestamp();
    }

    /// <summary>The time since the last mark belongs to <paramref name="phase"/>.</summary>
    public static void Mark(FramePhase phase)
    {
        if (!Enabled) return;
        if (Finish && phase is FramePhase.Labels or FramePhase.Draw or FramePhase.Present) glFinish();
        var now = Stopwatch.GetTimestamp();
        Current[(int)phase] += Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
        _last = now;
        if (phase != FramePhase.Submit) return;
        RlglFlush();
        Mark(FramePhase.Flush);
    }

    /// <summary>Ends a frame; frames before <paramref name="warmUp"/> are not kept.</summary>
    public static void EndFrame(int frame, int warmUp = 60)
    {
        if (!Enabled || frame <= warmUp) return;
        for (var i = 0; i < Current.Length; i++) Samples[i].Add(Current[i]);
    }

    /// <summary>Prints the median and 90th percentile of each step over the frames kept.</summary>
    public static void Report()
    {
        if (!Enabled || Samples[0].Count == 0) return;
        var total = new List<double>();
        for (var f = 0; f < Samples[0].Count; f++) total.Add(Samples.Sum(s => s[f]));
        foreach (var phase in Enum.GetValues<FramePhase>()) Line(phase.ToString(), Samples[(int)phase]);
        Line("Total", total);
        Console.Out.Flush();

        static void Line(string name, List<double> values)
        {
            var sorted = values.Order().ToArray();
            Console.Out.WriteLine(FormattableString.Invariant($"phase: {name} {sorted[sorted.Length / 2]:0.000} {sorted[(int)(sorted.Length * 0.9)]:0.000} mean {sorted.Average():0.000}"));
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();

    // What the loop queued goes to GL now (the present would send it first thing), so Draw is GL's share alone.
    private static void RlglFlush() => Raylib_cs.Rlgl.DrawRenderBatchActive();
}
