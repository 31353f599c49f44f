using Raylib_cs;
using Verbora.Engine;

namespace Verbora.Desktop.Window;

/// <summary>
/// Carries the engine's <see cref="Screen"/> settings to the window each frame (only what changed) and
/// reports the window and display back. Refresh rates cannot be switched through raylib, so a requested
/// rate caps the frame rate instead.
/// </summary>
internal sealed class ScreenSettingsApplier
{
    private readonly bool _unthrottled;
    private int _frameRate = int.MinValue, _vSync = int.MinValue, _settingsVersion = -1, _appliedFps = -1;
    private ScreenOrientation _orientation;
    private bool _fullScreen;
    private FullScreenMode _fullScreenMode;
    private uint _requestedRefresh;

    /// <summary>The frame cap given to raylib (0: none), which frames kept off the screen follow too.</summary>
    public int FramesPerSecond => Math.Max(0, _appliedFps);

    public ScreenSettingsApplier(bool unthrottled)
    {
        _unthrottled = unthrottled;
        _orientation = Screen.orientation;
        _fullScreen = Screen.fullScreen;
        _fullScreenMode = Screen.fullScreenMode;
    }

    /// <summary>
    /// Window flags to open with, before InitWindow. No multisampling: rounded shapes carry their own
    /// antialiasing, and a multisampled window more than doubles a software renderer's frame.
    /// </summary>
    public static ConfigFlags InitialFlags(bool resizable)
    {
        var flags = (ConfigFlags)0;
        if (resizable) flags |= ConfigFlags.ResizableWindow;
        if (Screen.vSyncCount > 0) flags |= ConfigFlags.VSyncHint;
        return flags;
    }

    public void Apply()
    {
        if (Screen.orientation != _orientation)
        {
            var wasLandscape = WindowSizing.IsLandscape(_orientation);
            _orientation = Screen.orientation;
            if (WindowSizing.IsLandscape(_orientation) != wasLandscape && !Raylib.IsWindowFullscreen() && !IsBorderless())
                FitToDisplay();
        }

        if (Screen.vSyncCount != _vSync)
        {
            _vSync = Screen.vSyncCount;
            if (_vSync > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }

        if (Screen.settingsVersion != _settingsVersion)
        {
            _settingsVersion = Screen.settingsVersion;
            if (Screen.requestedResolution is { } r)
            {
                if (r.width > 0 && r.height > 0 && !Screen.fullScreen) Raylib.SetWindowSize(r.width, r.height);
                _requestedRefresh = r.refreshRateRatio.value > 0 ? (uint)Math.Round(r.refreshRateRatio.value) : 0;
                Screen.ApplyRequestHandled();
                _frameRate = int.MinValue;
            }
        }

        if (Screen.fullScreen != _fullScreen || Screen.fullScreenMode != _fullScreenMode)
        {
            _fullScreen = Screen.fullScreen;
            _fullScreenMode = Screen.fullScreenMode;
            ApplyFullScreen();
        }

        if (Screen.targetFrameRate != _frameRate)
        {
            _frameRate = Screen.targetFrameRate;
            var fps = _unthrottled ? 0 : FrameRateFor(_frameRate, _requestedRefresh, DisplayRefreshRate());
            if (fps != _appliedFps) { Raylib.SetTargetFPS(fps); _appliedFps = fps; }
        }
    }

    /// <summary>raylib's frame cap for the engine's target: the display's rate (or a requested one) by default, 0 = none.</summary>
    public static int FrameRateFor(int targetFrameRate, uint requestedRefresh, int displayRefresh)
    {
        if (targetFrameRate > 0) return targetFrameRate;
        if (requestedRefresh > 0) return (int)requestedRefresh;
        return displayRefresh > 0 ? displayRefresh : 60;
    }

    private Resolution _display;
    private long _displayAskedAt = long.MinValue;

    /// <summary>How often the display's mode is asked for again: asking the window system costs about a millisecond.</summary>
    private static readonly long DisplayRecheckTicks = System.Diagnostics.Stopwatch.Frequency;

    /// <summary>
    /// Tells the engine the window's size (each frame) and the display's mode (when the window was resized or moved
    /// to another display, and once a second, since finding the display asks the window system each time).
    /// </summary>
    public void Report()
    {
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (Raylib.IsWindowResized() || now - _displayAskedAt >= DisplayRecheckTicks)
        {
            _displayAskedAt = now;
            var monitor = Raylib.GetCurrentMonitor();
            _display = new Resolution(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor),
                new RefreshRate((uint)Math.Max(0, Raylib.GetMonitorRefreshRate(monitor)), 1));
        }
        Screen.ReportWindow(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _display);
    }

    /// <summary>Resizes the window to the orientation's size for its display and keeps it on screen.</summary>
    public static void FitToDisplay()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (mw, mh) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var (w, h) = WindowSizing.For(Screen.orientation, mw, mh);
        Raylib.SetWindowSize(w, h);
        if (mw > 0 && mh > 0)
        {
            var origin = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + Math.Max(0, (mh - h) / 2));
        }
    }

    private static int DisplayRefreshRate() => Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());

    private static bool IsBorderless() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The window mode the settings ask for; full screen without a mode means a borderless full-screen window.</summary>
    public static FullScreenMode EffectiveMode(bool fullScreen, FullScreenMode mode) =>
        !fullScreen ? FullScreenMode.Windowed : mode == FullScreenMode.Windowed ? FullScreenMode.FullScreenWindow : mode;

    private void ApplyFullScreen()
    {
        var mode = EffectiveMode(_fullScreen, _fullScreenMode);
        // Leave whichever full-screen kind is on before entering another.
        if (Raylib.IsWindowFullscreen() && mode != FullScreenMode.ExclusiveFullScreen) Raylib.ToggleFullscreen();
        if (IsBorderless() && mode != FullScreenMode.FullScreenWindow) Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsWindowMaximized() && mode != FullScreenMode.MaximizedWindow) Raylib.RestoreWindow();

        switch (mode)
        {
            case FullScreenMode.ExclusiveFullScreen when !Raylib.IsWindowFullscreen():
                Raylib.ToggleFullscreen();
                break;
            case FullScreenMode.FullScreenWindow when !IsBorderless():
                Raylib.ToggleBorderlessWindowed();
                break;
            case FullScreenMode.MaximizedWindow:
                Raylib.MaximizeWindow();
                break;
        }
    }
}
