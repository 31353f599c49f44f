using Verbora.App.Platform;

namespace Verbora.App.Desktop;

/// <summary>The desktop's vibrator: nothing shakes, each call is remembered (tests read them).</summary>
public sealed class RecordingVibrator : IVibrator
{
    private readonly List<long?> _calls = new();

    /// <summary>Each call in order: null for the standard vibration, else its milliseconds.</summary>
    public IReadOnlyList<long?> Calls => _calls;

    public void Vibrate() => _calls.Add(null);

    public void Vibrate(long milliseconds) => _calls.Add(milliseconds);
}
