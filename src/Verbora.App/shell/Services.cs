/*
 * Keeps one replaceable implementation per platform service in static properties shared by the
 * whole process. Callers such as Pops and OpenURL read the property at each use, so a replacement
 * takes effect on their next call.
 */
using Verbora.App.Desktop;
using Verbora.App.Platform;

namespace Verbora.App.Shell;

/// <summary>The platform services the app reaches; the host installs real ones, tests install fakes.</summary>
public static class Services
{
    /// <summary>
    /// Each default here is repeated in Reset; change both together, or Reset restores something
    /// else.
    /// </summary>
    public static IVibrator Vibrator { get; set; } = new RecordingVibrator();
    public static IDeviceInfo Device { get; set; } = new DesktopDeviceInfo();
    public static IPictureSource PictureSource { get; set; } = new PicturesFolderPicker();
    public static IPermissions Permissions { get; set; } = new DesktopPermissions();
    public static IShareSheet ShareSheet { get; set; } = new DesktopShareSheet();
    public static IUrlOpener UrlOpener { get; set; } = new XdgUrlOpener();
    public static IGallery Gallery { get; set; } = new XdgGallery();
    public static IScreenKeyboard Keyboard { get; set; } = new EngineScreenKeyboard();

    /// <summary>Back to the desktop defaults (fresh recorders).</summary>
    public static void Reset()
    {
        // New objects replace whatever the host installed, so real services must be installed
        // again afterwards.
        Vibrator = new RecordingVibrator();
        Device = new DesktopDeviceInfo();
        PictureSource = new PicturesFolderPicker();
        Permissions = new DesktopPermissions();
        ShareSheet = new DesktopShareSheet();
        UrlOpener = new XdgUrlOpener();
        Gallery = new XdgGallery();
        Keyboard = new EngineScreenKeyboard();
    }
}
