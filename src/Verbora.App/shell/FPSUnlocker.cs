using Verbora.Engine;

namespace Verbora.App.Shell;

/// <summary>
/// Screen set-up of the home scene: windowed, vertical sync off, and frames paced at the display's own refresh rate.
/// </summary>
public sealed class FPSUnlocker : Component
{
    /// <summary>The refresh rate asked for with the window's size.</summary>
    public static readonly RefreshRate PreferredRefresh = new(120, 1);

    /// <summary>The platform's own frame rate, used when the display's rate cannot be read.</summary>
    public const int DefaultFrameRate = -1;

    protected override void Awake()
    {
        Screen.vSyncCount = 0;
        Screen.targetFrameRate = FrameRateOf(Screen.currentResolution.refreshRateRatio);
        // 0 x 0 keeps the window's size: the size it has at this moment may still be the lesson's landscape one,
        // which the return to portrait is about to turn back.
        Screen.SetResolution(0, 0, FullScreenMode.Windowed, PreferredRefresh);
    }

    /// <summary>
    /// The display's rate as whole frames per second (truncated). A denominator of 0, or a rate below one frame
    /// a second (a display that reports none), gives the default frame rate instead of a division fault.
    /// </summary>
    public static int FrameRateOf(RefreshRate rate)
    {
        if (rate.denominator == 0) return DefaultFrameRate;
        var perSecond = rate.numerator / rate.denominator;
        return perSecond == 0 ? DefaultFrameRate : (int)Math.Min(perSecond, int.MaxValue);
    }
}
