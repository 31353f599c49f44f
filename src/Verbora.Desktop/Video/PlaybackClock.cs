namespace Verbora.Desktop.Video;

/// <summary>
/// The position the app shows. The decoder reports its time in coarse steps (a quarter to half a second) and lags, so
/// the clock runs on frame time × rate and is pulled to each new report: forward when it fell behind, back when it ran
/// more than <see cref="MaxLeadMs"/> × rate ahead (a stall: the report stopped moving).
/// </summary>
internal sealed class PlaybackClock
{
    /// <summary>How far past the last report the clock may run at rate 1 before it waits for the decoder.</summary>
    public const double MaxLeadMs = 600;

    private double _ms;
    private long _reported = -1;

    public long Now => (long)_ms;

    /// <summary>Jumps to a time (open, seek, end); later reports are measured from here.</summary>
    public void Set(long ms)
    {
        _ms = Math.Max(0, ms);
        _reported = (long)_ms;
    }

    /// <summary>Runs the clock for a frame of playing video; <paramref name="picturesMoving"/> lets it run past the lead
    /// (new pictures keep coming while libvlc's reader, and so its time reports, wait on the network).</summary>
    public void Advance(double seconds, float rate, bool picturesMoving = false)
    {
        var before = _ms;
        _ms += seconds * 1000.0 * rate;
        if (_reported < 0 || picturesMoving) return;
        // Past the lead the clock waits; it never steps back (what was shown stays shown).
        var cap = _reported + MaxLeadMs * Math.Max(1f, rate);
        if (_ms > cap) _ms = Math.Max(cap, before);
    }

    /// <summary>A time the decoder reported; returns whether it was new.</summary>
    public bool Report(long ms)
    {
        if (ms < 0 || ms == _reported) return false;
        _reported = ms;
        if (_ms < ms) _ms = ms;
        return true;
    }

    /// <summary>Keeps the clock inside a known duration.</summary>
    public void ClampTo(long durationMs)
    {
        if (durationMs > 0 && _ms > durationMs) _ms = durationMs;
    }
}
