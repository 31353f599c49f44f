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
/// covers is left undrawn, and everything else of the screen beneath must still show, through a veil too. A large
/// panel on whole pixels is filled by a clear, and so is a large rounded panel's body: they must paint exactly
/// their own pixels, in their place in the order.
/// </summary>
[Collection(DisplayCollection.Name)]
public class PanelOverScreenTests(DisplayFixture display) : WindowTest(display)
{
    private static readonly SKColor Backdrop = new(30, 60, 200), Red = new(220, 20, 20), Section = new(250, 250, 250);

    [SkippableFact]
    public void Under_an_opaque_section_the_section_shows_and_beside_or_under_a_veil_the_screen_beneath()
    {
        var path = Temp.File("section.png");
        using var host = Open(new DesktopHostOptions { ScreenshotPath = path, ScreenshotFrames = 4, Audio = false, FixedDeltaTime = FrameSeconds });
        var canvas = Home();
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

    [SkippableFact]
    public void A_panel_on_whole_pixels_fills_exactly_its_pixels_over_what_came_before_and_under_what_comes_after()
    {
        var path = Temp.File("panel.png");
        using var host = Open(new DesktopHostOptions { ScreenshotPath = path, ScreenshotFrames = 4, Audio = false, FixedDeltaTime = FrameSeconds });
        var canvas = Home();
        // Half under the panel's left edge: its right half must be painted over, its left half must stay.
        var under = AddTile("Under", canvas, new Vector2(-300, 0));
        var panel = Child("Panel", canvas, Vector2.Zero, new Vector2(600, 800));
        panel.AddComponent<Image>(i => i.color = Colour(Section));
        var over = AddTile("Over", canvas, new Vector2(0, 0));
        // A masked panel: the mask, not the panel, sets its lower edge.
        var mask = Child("Mask", canvas, new Vector2(0, -700), new Vector2(1000, 200));
        mask.AddComponent<RectMask2D>();
        var masked = Child("Masked", mask, new Vector2(0, -100), new Vector2(800, 400));
        masked.AddComponent<Image>(i => i.color = Colour(Section));

        Assert.Equal(0, host.Run());

        using var shot = Screenshot.Load(path);
        var p = PixelsOf(panel);
        var (x0, y0, x1, y1) = ((int)p.x, (int)p.y, (int)p.xMax, (int)p.yMax);
        Assert.Equal(Section, shot.At(x0, y0 + 5));
        Assert.Equal(Section, shot.At(x1 - 1, y1 - 1));
        Assert.Equal(Backdrop, shot.At(x1, y1 - 1));
        Assert.Equal(Backdrop, shot.At(x1 - 1, y1));
        var u = PixelsOf(under);
        Assert.Equal(Red, shot.At(x0 - 1, (int)u.center.Y));
        Assert.Equal(Section, shot.At(x0, (int)u.center.Y));
        Assert.Equal(Red, At(shot, over));
        var m = PixelsOf(mask);
        Assert.Equal(Section, shot.At((int)m.center.X, (int)m.yMax - 1));
        Assert.Equal(Backdrop, shot.At((int)m.center.X, (int)m.yMax));
    }

    /// <summary>
    /// A large rounded panel has the body between its corners filled by a clear: the window must be pixel for pixel
    /// the one with the panel drawn as quads, wherever its edges fall between pixels, masked or outlined.
    /// </summary>
    [SkippableFact]
    public void Rounded_panels_with_their_bodies_cleared_are_the_panels_drawn_as_quads()
    {
        var cleared = RoundedPanels(Temp.File("cleared.png"), clear: true);
        var quads = RoundedPanels(Temp.File("quads.png"), clear: false);

        using var a = Screenshot.Load(cleared);
        using var b = Screenshot.Load(quads);
        var (unlike, _) = a.Differences(b);
        Assert.True(unlike == 0, $"{unlike} pixels differ");
        // The panels are there (not both windows blank).
        Assert.Equal(Section, a.At(270, 150));
    }

    private string RoundedPanels(string path, bool clear)
    {
        using var host = Open(new DesktopHostOptions { ScreenshotPath = path, ScreenshotFrames = 3, Audio = false, FixedDeltaTime = FrameSeconds, ClearPanels = clear });
        var canvas = Home();
        // Edges on whole pixels, on half pixels and in between (a canvas unit is half a pixel here), radii from
        // small to half the height.
        (Vector2 At, Vector2 Size, float Radius)[] panels =
        [
            (new Vector2(0, 650), new Vector2(900, 500), 48),
            (new Vector2(-0.5f, 100.5f), new Vector2(861, 401), 30.3f),
            (new Vector2(0.3f, -330.7f), new Vector2(700.6f, 360.2f), 180.1f),
            // Taller than wide: its body is the band across, not the column down.
            (new Vector2(380.25f, -200.5f), new Vector2(250.5f, 900.3f), 40.7f),
        ];
        foreach (var (at, size, radius) in panels)
            Child("Rounded", canvas, at, size).AddComponent<Image>(i => { i.color = Colour(Section); i.cornerRadius = radius; });
        Child("Outlined", canvas, new Vector2(0, 100.5f), new Vector2(500, 300)).AddComponent<Image>(i =>
        {
            i.color = Colour(Red); i.cornerRadius = 40; i.outlineWidth = 6; i.outlineColor = Colour(Backdrop);
        });
        // A mask with fractional edges cutting through a panel's body and corners.
        var mask = Child("Mask", canvas, new Vector2(0.7f, -750.3f), new Vector2(801.3f, 300.5f));
        mask.AddComponent<RectMask2D>();
        Child("Masked", mask, new Vector2(120.5f, 60.25f), new Vector2(800, 400)).AddComponent<Image>(i => { i.color = Colour(Section); i.cornerRadius = 60; });

        Assert.Equal(0, host.Run());
        return path;
    }

    // A canvas over the home's opaque backdrop.
    private static GameObject Home()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var background = Child("Home", canvas, Vector2.Zero, Vector2.Zero);
        background.transform.Stretch();
        background.AddComponent<Image>(i => i.color = Colour(Backdrop));
        return canvas;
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
