/*
 * Opens the menu scene in a real window, fills the revenue chart by hand on the second frame and
 * lets the run finish, then checks the saved screenshot. The chart object gives the layout,
 * progress and labels, while the screenshot shows whether line and text really reached the screen.
 * The filling has to happen inside the frame callback, because the revenue part does not exist
 * until the scene has started.
 */
using Verbora.App.Referral;
using Verbora.App.Scenes;
using Verbora.App.Shell;
using Verbora.Desktop.Tests.Display;
using Verbora.Engine;

namespace Verbora.Desktop.Tests.Referral;

/// <summary>The revenue chart in a real window: the line drawn into its picture and the Persian month names under it.</summary>
[Collection(DisplayCollection.Name)]
public class RevenueChartWindowTests(DisplayFixture display) : WindowTest(display)
{
    [SkippableFact]
    public void The_line_and_the_persian_category_names_are_drawn()
    {
        var path = ShotPath("revenue.png", "VERBORA_KEEP_REVENUE_SCREENSHOT");
        using var host = ScreenshotHost(path, 240);
        AppConfig.BackendAddress = "http://127.0.0.1:9";   // nothing answers: the chart is filled below
        SceneCatalog.RegisterAll();
        SceneManager.LoadScene(SceneNames.Menu);
        host.FrameShown += frame =>
        {
            // The callback comes for every frame shown, so this guard makes the filling happen
            // once.
            if (frame != 2) return;
            GameObject.Find("Auth")?.SetActive(false);
            // Asked for the way its button asks: the scene builds it after its first frame.
            var revenue = LaterParts.instance!.Find("Revenue")!.Get().GetComponent<Revenue>()!;
            revenue.gameObject.SetActive(true);
            var chart = revenue.chart!;
            // Clearing first keeps the label count below down to the three months added here.
            chart.ClearData();
            foreach (var month in new[] { "مهر", "آبان", "آذر" }) chart.AddXAxisCategory(month);
            chart.AddValue(1_000_000);
            chart.AddValue(2_500_000);
            chart.ResetAnimation();
            chart.ResumeAnimation();
        };

        Assert.Equal(0, host.Run());

        var chart = Revenue.instance!.chart!;
        // Progress of 1 means the line's animation had ended by the close of the run.
        Assert.Equal(1f, chart.progress);
        using var shot = Screenshot.Load(path);
        var white = Color.white.ToSk();
        var picture = SmokeScreen.PixelsOf(chart.picture!.gameObject);
        var line = Color.Hex("#4F46E5").ToSk();
        var ink = 0;
        for (var y = (int)picture.y; y < (int)picture.yMax; y++)
            for (var x = (int)picture.x; x < (int)picture.xMax; x++)
                if (Screenshot.Near(shot.At(x, y), line, 40)) ink++;
        Assert.True(ink > 100, $"only {ink} pixels of the line's colour in the chart");
        // Three categories but only two values were added, so labels must follow the categories.
        Assert.Equal(3, chart.labels.Count);
        foreach (var label in chart.labels)
        {
            var r = SmokeScreen.PixelsOf(label.gameObject);
            Assert.True(shot.CountUnlike(white, (int)r.x, (int)r.y, (int)r.xMax, (int)r.yMax) > 10, $"no text for '{label.text}'");
        }
    }
}
