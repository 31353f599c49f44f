using Verbora.App.Home;
using Verbora.App.Scenes;
using Verbora.App.Shell;
using Verbora.App.UI;
using Verbora.Desktop.Tests.Display;
using Verbora.Engine;

namespace Verbora.Desktop.Tests.Shell;

/// <summary>The home in a real window: the grass along its bottom, bent by a gust, and the exit sheet the back key
/// brings up when nothing is open.</summary>
[Collection(DisplayCollection.Name)]
public class HomeBackWindowTests(DisplayFixture display) : WindowTest(display)
{
    /// <summary>Loads "Menu" with no backend and shows the home as a signed-in start would; <paramref name="then"/> runs
    /// from the fourth frame, once the scene has built what it builds after its first frame.</summary>
    private static void ShowHome(Verbora.Desktop.Hosting.DesktopHost host, Action<MainMenu>? then = null)
    {
        AppConfig.BackendAddress = "http://127.0.0.1:9";   // nothing answers: the home keeps its first look
        SceneCatalog.RegisterAll();
        SceneManager.LoadScene(SceneNames.Menu);
        var done = false;
        host.FrameShown += frame =>
        {
            if (frame == 2)
            {
                GameObject.Find("Auth")?.SetActive(false);
                Verbora.App.Account.SceneRefrences.instance!.main!.SetActive(true);
            }
            if (frame < 4 || done || LaterParts.instance is not { allBuilt: true }) return;
            done = true;
            then?.Invoke(MainMenu.instance!);
        };
    }

    [SkippableFact]
    public void Grass_stands_along_the_bottom_of_the_home_and_a_gust_bends_it()
    {
        RequireDisplay();
        var path = ShotPath("home-grass.png", "VERBORA_KEEP_GRASS");
        using var host = ScreenshotHost(path, 12);
        float[]? rest = null;
        ShowHome(host, home =>
        {
            var scenery = home.GetComponentInChildren<Scenery>()!;
            rest = scenery.bends.ToArray();
            var strip = SmokeScreen.PixelsOf(scenery.gameObject);
            scenery.StartGust(strip.center.X, Engine.Screen.height - strip.center.Y, 300, 400);
        });

        Assert.Equal(0, host.Run());
        var grass = MainMenu.instance!.GetComponentInChildren<Scenery>()!;
        Assert.True(grass.isMoving);
        Assert.NotEqual(rest, grass.bends);
        using var shot = Screenshot.Load(path);
        var band = SmokeScreen.PixelsOf(grass.gameObject);
        var green = 0;
        for (var y = (int)band.y; y < (int)band.yMax; y++)
            for (var x = (int)band.x; x < (int)band.xMax; x++)
                if (grass.palette.Any(c => Screenshot.Near(shot.At(x, y), c.ToSk(), 30))) green++;
        Assert.True(green > 300, $"only {green} grass-coloured pixels along the bottom");
    }

    [SkippableFact]
    public void With_nothing_open_the_back_key_brings_up_the_exit_sheet_over_the_dimmed_home()
    {
        RequireDisplay();
        var path = ShotPath("home-exit.png", "VERBORA_KEEP_EXIT");
        using var host = ScreenshotHost(path, 12);
        ShowHome(host, home => home.GetComponent<Esc>()!.ClearOutPanels());

        Assert.Equal(0, host.Run());
        var exit = GameObject.Find("ExitPanel")!;
        using var shot = Screenshot.Load(path);
        var sheet = SmokeScreen.PixelsOf(exit.FindChild("Sheet")!);
        Assert.True(Screenshot.Near(Theme.Surface.ToSk(), shot.At((int)sheet.center.X, (int)sheet.y + (int)(sheet.height * 0.45f)), 6),
            "the sheet's surface is not white");
        var title = SmokeScreen.PixelsOf(exit.FindChild("Title")!);
        Assert.True(shot.CountUnlike(Theme.Surface.ToSk(), (int)title.x, (int)title.y, (int)title.xMax, (int)title.yMax) > 200, "no title text");
        // Above the sheet the home is dimmed: its coloured header is darker than its own colour.
        var header = shot.At(shot.Width / 2, 6);
        Assert.False(Screenshot.Near(header, Theme.Primary.ToSk(), 12), $"the header is {header}, not dimmed");
        Assert.True(header.Blue > 40, $"the header is {header}: not the header colour under a scrim");
    }
}
