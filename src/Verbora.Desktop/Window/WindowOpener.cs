using Raylib_cs;
using Verbora.Desktop.Hosting;
using Verbora.Engine;

namespace Verbora.Desktop.Window;

/// <summary>Opens the raylib window, turning a missing display or system library into a clear log line.</summary>
internal static class WindowOpener
{
    // Below this a portrait screen scaled to fit is too small to read.
    public const int MinimumWidth = 300, MinimumHeight = 400;

    public static bool Open(DesktopHostOptions options)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Debug.LogError("No X display to open the window on: DISPLAY is unset (run inside a desktop session, or under xvfb-run).");
            return false;
        }
        try
        {
            Raylib.SetConfigFlags(ScreenSettingsApplier.InitialFlags(options.Resizable));
            var (w, h) = (options.WindowWidth ?? WindowSizing.PreferredShortSide, options.WindowHeight ?? WindowSizing.PreferredLongSide);
            if (options.WindowWidth is null && WindowSizing.IsLandscape(Screen.orientation)) (w, h) = (h, w);
            Raylib.InitWindow(w, h, options.Title);
            if (!Raylib.IsWindowReady())
            {
                Debug.LogError("The window could not be opened (no OpenGL 3.3 context on this display). " + InstallHint);
                return false;
            }
            Raylib.SetExitKey(KeyboardKey.Null);   // Escape is the app's back button, not a way out
            SetIcon();
            Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
            if (options.WindowWidth is null) ScreenSettingsApplier.FitToDisplay();
            return true;
        }
        catch (DllNotFoundException e)
        {
            Debug.LogError($"A system library the window needs is missing ({e.Message}). {InstallHint}");
            return false;
        }
    }

    // The title bar and task switcher show the same icon as the menu entry.
    private static void SetIcon()
    {
        try
        {
            var image = Raylib.LoadImageFromMemory(".png", Platform.AppIcon.Png(64));
            Raylib.SetWindowIcon(image);
            Raylib.UnloadImage(image);
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or InvalidOperationException)
        {
            Debug.LogWarning($"The window icon could not be set: {e.Message}");
        }
    }

    private const string InstallHint = "On Debian, tools/install-deps.sh installs the packages it needs.";
}
