namespace Verbora.App.Platform;

/// <summary>The device's vibrator. A desktop has none: implementations record the calls.</summary>
public interface IVibrator
{
    /// <summary>The platform's standard vibration, no duration given.</summary>
    void Vibrate();

    /// <summary>A timed vibration.</summary>
    void Vibrate(long milliseconds);
}
