using System.Diagnostics;
using Raylib_cs;

namespace Verbora.Bench.Desktop;

/// <summary>The baseline of the window frame figures: a bare raylib window that only clears and presents.</summary>
internal static class BareWindowFrames
{
    /// <summary>Milliseconds of each of <paramref name="frames"/> frames timed after <paramref name="warmUp"/> untimed ones.</summary>
    public static List<double> Time(int width, int height, int warmUp, int frames, ConfigFlags flags = 0)
    {
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Verbora bench: bare");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened on DISPLAY " + Environment.GetEnvironmentVariable("DISPLAY"));
        Raylib.SetTargetFPS(0);
        var times = new List<double>(frames);
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < warmUp + frames; i++)
        {
            var start = watch.Elapsed.TotalMilliseconds;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.White);
            Raylib.EndDrawing();
            if (i >= warmUp) times.Add(watch.Elapsed.TotalMilliseconds - start);
        }
        Raylib.CloseWindow();
        return times;
    }
}
