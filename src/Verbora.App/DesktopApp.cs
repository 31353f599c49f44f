using Verbora.App.Desktop;
using Verbora.App.Scenes;
using Verbora.App.Shell;
using Verbora.App.UI;
using Verbora.Desktop.Hosting;
using Verbora.Desktop.Platform;
using Verbora.Engine;

namespace Verbora.App;

/// <summary>Runs the app in the desktop window: platform services, scenes, then the frame loop.</summary>
public static class DesktopApp
{
    public static int Run(AppOptions options)
    {
        using var host = new DesktopHost(new DesktopHostOptions
        {
            Title = "وربورا - Verbora",
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotFrames = options.ScreenshotFrames,
            Background = Theme.Background,
        });
        Services.Reset();
        host.FrameShown += frame =>
        {
            if (frame != 1) return;
            DesktopDeviceInfo.GraphicsName = GraphicsDevice.Name() ?? "Unknown";
            DesktopDeviceInfo.GraphicsApi = GraphicsDevice.Api();
            DesktopDeviceInfo.ShaderLevel = GraphicsDevice.ShaderLevel();
        };
        SceneCatalog.RegisterAll();
        if (options.Screen is { } screen)
            new GameObject("ScreenPreview").AddComponent<ScreenPreview>(p => p.target = NamedScreens.All[screen]);
        SceneManager.LoadScene(SceneNames.Menu);
        return host.Run();
    }
}
