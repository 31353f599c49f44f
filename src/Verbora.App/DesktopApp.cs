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
    /// <param name="signals">A quit signal that came before the window opened still ends the run at its first frame.</param>
    /// <param name="beforeFirstScreen">Called once the window is open, before the first screen is built; false ends the run with exit code 1.</param>
    /// <param name="backendFailed">Asked after every frame; true (the built-in backend could not start) ends the run with exit code 1.</param>
    public static int Run(AppOptions options, QuitSignals? signals = null, Func<bool>? beforeFirstScreen = null, Func<bool>? backendFailed = null)
    {
        using var host = new DesktopHost(new DesktopHostOptions
        {
            Title = "وربورا - Verbora",
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotFrames = options.ScreenshotFrames,
            Background = Theme.Background,
        });
        Services.Reset();
        var failed = false;
        var laterBuilt = false;
        host.FrameShown += frame =>
        {
            if (!failed && backendFailed?.Invoke() == true)
            {
                failed = true;
                Application.Quit();
            }
            // How long the parts of the first scene built after its first frame took to come (start-up benchmark).
            if (!laterBuilt && LaterParts.instance is { allBuilt: true })
            {
                laterBuilt = true;
                StartupMarks.Mark("later-parts");
            }
            if (frame != 1) return;
            if (signals?.Received is not null) Application.Quit();
            DesktopDeviceInfo.GraphicsName = GraphicsDevice.Name() ?? "Unknown";
            DesktopDeviceInfo.GraphicsApi = GraphicsDevice.Api();
            DesktopDeviceInfo.ShaderLevel = GraphicsDevice.ShaderLevel();
        };
        // A picture file dropped on the window goes to the picture picker or the profile screen.
        host.FilesDropped += PicturesFolderPicker.Dropped;
        host.WindowOpened += () =>
        {
            if (beforeFirstScreen is not null && !beforeFirstScreen())
            {
                failed = true;
                Application.Quit();
                return;
            }
            SceneManager.sceneLoaded += FirstSceneBuilt;
            OpenFirstScene(options.Screen is { } screen ? NamedScreens.All[screen] : null);
        };
        try
        {
            var code = host.Run();
            return failed ? 1 : code;
        }
        // However the run ended (window closed, Ctrl+Q, a signal), what the learner changed is kept.
        finally { PlayerPrefs.Save(); }

        // The first scene's build time is this mark less the renderer's (start-up benchmark).
        static void FirstSceneBuilt(Scene scene, LoadSceneMode mode)
        {
            SceneManager.sceneLoaded -= FirstSceneBuilt;
            StartupMarks.Mark("scene");
        }
    }

    /// <summary>Registers the scenes and loads the first, then opens <paramref name="screen"/> once the learner is
    /// signed in (what <c>--screen NAME</c> shows), or stays on the start when null.</summary>
    public static void OpenFirstScene(NamedScreen? screen)
    {
        SceneCatalog.RegisterAll();
        if (screen is not null) new GameObject("ScreenPreview").AddComponent<ScreenPreview>(p => p.target = screen);
        SceneManager.LoadScene(SceneNames.Menu);
    }
}
