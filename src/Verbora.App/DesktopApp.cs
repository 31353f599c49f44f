using Verbora.App.Platform;
using Verbora.App.Scenes;
using Verbora.Desktop.Hosting;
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
        SceneCatalog.RegisterAll();
        SceneManager.LoadScene(MenuScene.Name);
        return host.Run();
    }
}
