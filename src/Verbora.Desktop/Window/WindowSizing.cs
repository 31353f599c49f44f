using Verbora.Engine;

namespace Verbora.Desktop.Window;

/// <summary>
/// The window's size for an orientation: 9:16 portrait (16:9 landscape) at 540x960 (960x540) when the
/// display leaves room for it and for the window's frame, scaled down to fit otherwise.
/// </summary>
public static class WindowSizing
{
    public const int PreferredShortSide = 540;
    public const int PreferredLongSide = 960;

    /// <summary>Share of the display the window may take, leaving room for panels and the title bar.</summary>
    public const float UsableShare = 0.9f;

    /// <summary>The smallest window that still shows a readable screen.</summary>
    public const int MinimumShortSide = 180;

    public static bool IsLandscape(ScreenOrientation orientation) =>
        orientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;

    /// <summary>Window size in pixels for a display of <paramref name="displayWidth"/> x <paramref name="displayHeight"/> (0 when unknown).</summary>
    public static (int Width, int Height) For(ScreenOrientation orientation, int displayWidth, int displayHeight)
    {
        var landscape = IsLandscape(orientation);
        var (aspectW, aspectH) = landscape ? (16, 9) : (9, 16);
        var (preferredW, preferredH) = landscape ? (PreferredLongSide, PreferredShortSide) : (PreferredShortSide, PreferredLongSide);
        if (displayWidth <= 0 || displayHeight <= 0) return (preferredW, preferredH);

        var maxW = (int)(displayWidth * UsableShare);
        var maxH = (int)(displayHeight * UsableShare);
        if (preferredW <= maxW && preferredH <= maxH) return (preferredW, preferredH);

        // Largest whole multiple of the aspect ratio that fits, so the sides stay exactly 9:16.
        var units = Math.Min(maxW / aspectW, maxH / aspectH);
        var minUnits = MinimumShortSide / 9;
        units = Math.Max(units, minUnits);
        return (units * aspectW, units * aspectH);
    }
}
