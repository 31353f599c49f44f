using System.Numerics;

namespace Verbora.Engine;

public enum ScreenOrientation { Portrait = 1, PortraitUpsideDown = 2, LandscapeLeft = 3, LandscapeRight = 4, AutoRotation = 5 }

public enum FullScreenMode { ExclusiveFullScreen = 0, FullScreenWindow = 1, MaximizedWindow = 2, Windowed = 3 }

public readonly record struct RefreshRate(uint numerator, uint denominator)
{
    public double value => denominator == 0 ? 0 : (double)numerator / denominator;
}

public readonly record struct Resolution(int width, int height, RefreshRate refreshRateRatio);

/// <summary>
/// Screen settings as state: the app writes them, the host applies them (window size and orientation,
/// frame rate, vertical sync, full screen) and reports the display back.
/// </summary>
public static class Screen
{
    /// <summary>Window size in pixels (set by the host).</summary>
    public static int width { get; internal set; } = 540;
    public static int height { get; internal set; } = 960;

    /// <summary>The reference canvas that every screen is laid out in; scaled to the window by the host.</summary>
    public static Vector2 referenceResolution { get; set; } = new(1080, 1920);

    /// <summary>
    /// Window pixels per canvas unit: the smaller of the two ratios of window to reference, so the whole
    /// reference canvas fits and keeps its proportions on any window.
    /// </summary>
    public static float scaleFactor
    {
        get
        {
            var r = orientedReference;
            if (r.X <= 0 || r.Y <= 0 || width <= 0 || height <= 0) return 1f;
            return MathF.Min(width / r.X, height / r.Y);
        }
    }

    /// <summary>
    /// The canvas size in canvas units: the window's height, and its width up to the reference width, so a
    /// phone layout on a wide window is a centred column of its own proportions rather than stretched.
    /// </summary>
    public static Vector2 canvasSize
    {
        get { var s = scaleFactor; return new(MathF.Min(width / s, orientedReference.X), height / s); }
    }

    /// <summary>Where the canvas starts in canvas units from the window's left edge (the column is centred).</summary>
    public static float canvasLeft
    {
        get { var s = scaleFactor; return MathF.Max(0f, (width / s - orientedReference.X) / 2f); }
    }

    private static Vector2 orientedReference =>
        orientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight
            ? new Vector2(referenceResolution.Y, referenceResolution.X) : referenceResolution;

    public static ScreenOrientation orientation { get; set; } = ScreenOrientation.Portrait;
    public static bool autorotateToPortrait { get; set; } = true;
    public static bool autorotateToPortraitUpsideDown { get; set; } = true;
    public static bool autorotateToLandscapeLeft { get; set; } = true;
    public static bool autorotateToLandscapeRight { get; set; } = true;

    public static bool fullScreen { get; set; }
    public static FullScreenMode fullScreenMode { get; set; } = FullScreenMode.Windowed;

    /// <summary>The display's current mode (reported by the host).</summary>
    public static Resolution currentResolution { get; internal set; } = new(1920, 1080, new RefreshRate(60, 1));

    /// <summary>A requested window size and refresh rate; the host applies and clears it.</summary>
    public static Resolution? requestedResolution { get; internal set; }

    /// <summary>Frames per second the host aims for; -1 is the platform default.</summary>
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>0 = off, 1 = every vertical blank.</summary>
    public static int vSyncCount { get; set; } = 1;

    /// <summary>Bumped on each settings request so the host knows to apply them.</summary>
    public static int settingsVersion { get; private set; }

    public static void SetResolution(int w, int h, FullScreenMode mode, RefreshRate rate)
    {
        fullScreenMode = mode;
        fullScreen = mode != FullScreenMode.Windowed;
        requestedResolution = new Resolution(w, h, rate);
        settingsVersion++;
    }

    public static void SetResolution(int w, int h, bool full) =>
        SetResolution(w, h, full ? FullScreenMode.FullScreenWindow : FullScreenMode.Windowed, new RefreshRate(60, 1));

    /// <summary>Called by the host when the window or display changes.</summary>
    public static void ReportWindow(int w, int h, Resolution display)
    {
        if (w != width || h != height) RectTransform.TreeChanged();
        width = w; height = h;
        currentResolution = display;
    }

    /// <summary>The host has applied <see cref="requestedResolution"/>.</summary>
    public static void ApplyRequestHandled() => requestedResolution = null;

    internal static void Reset()
    {
        width = 540; height = 960;
        orientation = ScreenOrientation.Portrait;
        autorotateToPortrait = autorotateToPortraitUpsideDown = autorotateToLandscapeLeft = autorotateToLandscapeRight = true;
        fullScreen = false; fullScreenMode = FullScreenMode.Windowed;
        requestedResolution = null; targetFrameRate = -1; vSyncCount = 1;
        RectTransform.TreeChanged();
    }
}
