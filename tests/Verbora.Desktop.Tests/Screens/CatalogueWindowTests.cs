/*
 * Signs a new learner in to a local server, builds the catalogue over a stand-alone bottom bar,
 * runs the window, then checks the screenshot's pixels. The server, the sign-in and the copied
 * lesson file must all be in place before the screen is built. The card objects are read only
 * after the run, and their on-screen rectangles say which pixels of the picture to sample.
 */
using Verbora.App.Catalogue;
using Verbora.App.Scenes;
using Verbora.App.Scenes.Menu;
using Verbora.App.UI;
using Verbora.Desktop.Tests.Display;
using Verbora.Engine;

namespace Verbora.Desktop.Tests.Screens;

/// <summary>The catalogue in a real window against the built-in backend with the seed course: cards, colours, the bar.</summary>
[Collection(DisplayCollection.Name)]
public class CatalogueWindowTests(DisplayFixture display) : WindowTest(display)
{
    [SkippableFact]
    public async Task The_catalogue_shows_numbered_cards_a_downloaded_one_in_its_colour_and_the_bottom_bar_under_it()
    {
        RequireDisplay();
        var content = SeededApp.Content;
        Skip.IfNot(File.Exists(Path.Combine(content, "course.json")), "the seed course is not beside the tests");
        // Declared before the host, so it is disposed after it: the server outlives the window
        // that talks to it.
        await using var server = await SeededApp.StartServerAsync(Temp);

        var path = ShotPath("catalogue.png", "VERBORA_KEEP_CATALOGUE");
        using var host = ScreenshotHost(path, 150);
        await SeededApp.SignInNewLearnerAsync(server, Temp);
        // Lesson 1 is already on the device: its card shows the downloaded look once verified.
        Directory.CreateDirectory(Temp.File("app/files"));
        // The same bytes under another extension; the name before it still has to match the
        // lesson's.
        File.Copy(Path.Combine(content, "videos", "full-001.mp4"), Temp.File("app/files/full-001.verbora"));

        var canvas = SceneCanvas.Build();
        var home = Ui.Fill(canvas.transform, "Main");
        // The bar is built before the catalogue on the same canvas, so the catalogue comes later
        // in drawing order and would hide the bar if it reached down that far.
        var bar = Ui.Panel(home.transform, "BottomBar", Theme.Surface);
        // Both anchors lie on the bottom edge, from x 0 to 1, so a width delta of 0 means full
        // width; the pivot at y 0 makes the bar grow upwards by BarHeight.
        bar.transform.anchorMin = System.Numerics.Vector2.Zero; bar.transform.anchorMax = new System.Numerics.Vector2(1, 0);
        bar.transform.pivot = new System.Numerics.Vector2(0.5f, 0); bar.transform.sizeDelta = new System.Numerics.Vector2(0, CatalogueScreen.BarHeight);
        var panel = CatalogueScreen.Build(canvas.transform);
        panel.SetActive(true);

        Assert.Equal(0, host.Run());
        Assert.True(ListCourses.instance!.courses_objects.Count >= 80, $"{ListCourses.instance.courses_objects.Count} cards");

        using var shot = Screenshot.Load(path);
        var first = ListCourses.instance.courses_objects[0];
        Assert.True(first.downloadedState!.activeSelf, "lesson 1 not shown as downloaded");
        var badge = SmokeScreen.PixelsOf(first.courseIndexBG!.gameObject);
        var palette = CatalogueScreen.Palette[0].ToSk();
        // Sampled 25 pixels left of the centre and 20 below it, to keep clear of the number in the
        // middle.
        Assert.True(Screenshot.Near(palette, shot.At((int)badge.center.X - 25, (int)badge.center.Y + 20), 12),
            $"badge centre is {shot.At((int)badge.center.X - 25, (int)badge.center.Y + 20)}");
        var done = SmokeScreen.PixelsOf(first.downloadedState.gameObject);
        Assert.True(Screenshot.Near(palette, shot.At((int)done.x + 6, (int)done.center.Y), 12), $"downloaded area is {shot.At((int)done.x + 6, (int)done.center.Y)}");

        // The second card is locked at level 1: no download area, the level-lock text instead.
        var second = ListCourses.instance.courses_objects[1];
        Assert.True(second.gradeLock!.activeSelf);
        var lockBox = SmokeScreen.PixelsOf(second.gradeLock);
        // The box is shrunk by 20 at the sides and 10 at top and bottom so that its edges are not
        // counted as text.
        Assert.True(shot.CountUnlike(Theme.Field.ToSk(), (int)lockBox.x + 20, (int)lockBox.y + 10, (int)lockBox.xMax - 20, (int)lockBox.yMax - 10) > 100, "no level-lock text");

        // The bottom bar stays visible under the section: its surface, not the section's background.
        var barBox = SmokeScreen.PixelsOf(bar.gameObject);
        Assert.True(Screenshot.Near(Theme.Surface.ToSk(), shot.At((int)barBox.center.X, (int)barBox.yMax - 6), 4));
        // One sample could hit by luck, so the whole inside of the bar is compared: not one pixel
        // may be off by more than 4.
        Assert.Equal(0, shot.CountUnlike(Theme.Surface.ToSk(), (int)barBox.x + 4, (int)barBox.y + 8, (int)barBox.xMax - 4, (int)barBox.yMax - 4, 4));
    }
}
