using Verbora.App.Platform;
using Verbora.App.Shell;

namespace Verbora.App.Home;

/// <summary>
/// Short vibrations through the device's vibrator service. A desktop has no vibrator: the platform's service
/// only records the calls, so nothing shakes and tests can read what would have.
/// </summary>
public static class Haptics
{
    /// <summary>The device's vibrator service; null when the device has none.</summary>
    public static IVibrator? vibrator => Services.Vibrator;

    /// <summary>A vibration of <paramref name="milliseconds"/> at the default strength; nothing without a vibrator.</summary>
    public static void Vibrate(long milliseconds) => vibrator?.Vibrate(milliseconds);

    /// <summary>The platform's default vibration (error notices, level changes, cheers).</summary>
    public static void Vibrate() => vibrator?.Vibrate();

    /// <summary>The device's Android SDK level; 0 on a desktop, which is not Android.</summary>
    public static int AndroidVersion() => 0;
}
