using System.Diagnostics;
using Raylib_cs;

namespace Verbora.Desktop.Hosting;

/// <summary>
/// Paces frames that show nothing new. raylib waits for the frame rate and polls input when a frame is presented;
/// a frame kept off the screen does both here instead: it sleeps (never spins) until the next frame is due, then
/// polls, so input, timers and routines keep their timing while the window costs almost nothing.
/// </summary>
internal sealed class IdlePacer
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _frameStart;
    private double _lastWhole = double.NegativeInfinity;

    /// <summary>How often a still window is shown again anyway, so a part another window uncovered is repainted.</summary>
    public const double RefreshSeconds = 0.5;

    /// <summary>Call at the start of each frame.</summary>
    public void BeginFrame() => _frameStart = _watch.Elapsed.TotalSeconds;

    /// <summary>Call after presenting a frame; <paramref name="whole"/>: the whole window was put on the screen.</summary>
    public void Shown(bool whole)
    {
        if (whole) _lastWhole = _watch.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Whether the whole window is due to be put on the screen again (see <see cref="RefreshSeconds"/>), still or
    /// not: a window whose frames change only in a small part presents that part alone, which would never repaint
    /// what another window uncovered elsewhere.
    /// </summary>
    public bool WholeDue => _watch.Elapsed.TotalSeconds - _lastWhole >= RefreshSeconds;

    /// <summary>Ends a frame that was not presented: sleeps until the frame rate's next frame (none when 0), then polls input.</summary>
    public void KeepFrame(int framesPerSecond)
    {
        if (framesPerSecond > 0)
        {
            var due = _frameStart + 1.0 / framesPerSecond;
            while (true)
            {
                var left = due - _watch.Elapsed.TotalSeconds;
                if (left <= 0.0005) break;
                Thread.Sleep(TimeSpan.FromSeconds(left));
            }
        }
        Raylib.PollInputEvents();
    }
}
