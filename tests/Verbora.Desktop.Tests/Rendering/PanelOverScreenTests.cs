using System.Numerics;
using SkiaSharp;
using Verbora.Desktop.Hosting;
using Verbora.Desktop.Tests.Display;
using Verbora.Engine;
using Verbora.Engine.UI;
using static Verbora.Desktop.Tests.Display.SmokeScreen;

namespace Verbora.Desktop.Tests.Rendering;

/// <summary>
/// A section opened over a screen, as the app opens its sections over the home: what the section's opaque panel
/// covers is left undrawn, and everything else of the screen beneath must still show, through a veil too.
/// </summary>
[Collection(DisplayCollection.Name)]
public class PanelOverScreenTests(DisplayFixture display) : WindowTest(display)
{
    private static readonly SKColor Backdrop = new(30, 60, 200), Red = new(220, 20, 20), Section = new(250, 250, 250);

    [SkippableFact]
    public void Under_an_opaque_section_the_section_shows_and_beside_or_under_a_veil_the_screen_beneath()
    {
        RequireDisplay();
        var path = Temp.File("section.png");
        using var host = Open(new DesktopHostOptions { ScreenshotPath = path, ScreenshotFrames = 4, Audio = false, FixedDeltaTime = FrameSeconds });
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var background = Child("Home", canvas, Vector2.Zero, Vector2.Zero);
        background.transform.Stretch();
        background.AddComponent<Image>(i => i.color = Colour(Backdrop));
        var covered = AddTile("Covered", canvas, new Vector2(0, 400));
        var beside = AddTile("Beside", canvas, new Vector2(-300, -850));
        var veiled = AddTile("Veiled", canvas, new Vector2(300, -850));

        // The section fills all but the bottom 200 canvas units, where the home's bar would be.
        var section = new GameObject("Section", canvas.transform);
        section.transform.anchorMin = new Vector2(0, 0);
        section.transform.anchorMax = new Vector2(1, 1);
        section.transform.offsetMin = new Vector2(0, 200);
        section.transform.offsetMax = Vector2.Zero;
        section.AddComponent<Image>(i => i.color = Colour(Section));
        var veil = Child("Veil", canvas, new Vector2(300, -850), new Vector2(300, 150));
        veil.AddComponent<Image>(i => i.color = new Color(0, 0, 0, 0.5f));

        Assert.Equal(0, host.Run());

        using var shot = Screenshot.Load(path);
        Assert.True(Screenshot.Near(At(shot, covered), Section), $"covered tile: {At(shot, covered)}");
        Assert.True(Screenshot.Near(At(shot, beside), Red), $"tile beside the section: {At(shot, beside)}");
        Assert.True(Screenshot.Near(At(shot, veiled), new SKColor(110, 10, 10)), $"veiled tile: {At(shot, veiled)}");
        Assert.True(Screenshot.Near(shot.At(5, shot.Height - 5), Backdrop), $"the home's backdrop: {shot.At(5, shot.Height - 5)}");
    }

    private static GameObject AddTile(string name, GameObject canvas, Vector2 at)
    {
        var tile = Child(name, canvas, at, new Vector2(200, 100));
        tile.AddComponent<Image>(i => i.color = Colour(Red));
        return tile;
    }

    private static SKColor At(Screenshot shot, GameObject go)
    {
        var r = PixelsOf(go);
        return shot.At((int)r.center.X, (int)r.center.Y);
    }

    private static Color Colour(SKColor c) => new(c.Red / 255f, c.Green / 255f, c.Blue / 255f);
}
