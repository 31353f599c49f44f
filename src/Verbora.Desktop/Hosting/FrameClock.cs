using System.Diagnostics;

namespace Verbora.Desktop.Hosting;

/// <summary>
/// Seconds between frames from a monotonic clock, clamped so a stall (a dragged window, a breakpoint)
/// arrives as one long frame instead of a jump that skips animations. A fixed step replaces the clock in tests.
/// </summary>
internal sealed class FrameClock
{
    private readonly Stopwatch _watch = new();
    private readonly float _maxDelta;
    private readonly float? _fixedDelta;
    private long _last;

    public FrameClock(float maxDelta, float? fixedDelta)
    {
        _maxDelta = maxDelta;
        _fixedDelta = fixedDelta;
    }

    /// <summary>The time since the previous call (a 60th of a second for the first).</summary>
    public float Tick()
    {
        if (_fixedDelta is { } step) return step;
        if (!_watch.IsRunning)
        {
            _watch.Start();
            _last = 0;
            return 1f / 60f;
        }
        var now = _watch.ElapsedTicks;
        var seconds = (float)((now - _last) / (double)Stopwatch.Frequency);
        _last = now;
        return Math.Clamp(seconds, 0f, _maxDelta);
    }
}
