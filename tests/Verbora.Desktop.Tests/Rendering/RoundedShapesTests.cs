using System.Numerics;
using SkiaSharp;
using Verbora.Desktop.Hosting;
using Verbora.Desktop.Tests.Display;
using Verbora.Engine;
using Verbora.Engine.UI;
using static Verbora.Desktop.Tests.Display.SmokeScreen;

namespace Verbora.Desktop.Tests.Rendering;

/// <summary>
/// Panels whose corners meet (a pill lying or standing, a disc) are drawn with their ends as single pieces of the
/// disc: each end must curve outward the right way, filled inside its curve and empty past it.
/// </summary>
[Collection(DisplayCollection.Name)]
public class RoundedShapesTests(DisplayFixture display) : WindowTest(display)
{
    private static readonly SKColor Fill = new(40, 90, 220), Ground = new(250, 250, 250);

    [SkippableTheory]
    [InlineData("lying pill", 600, 200)]
    [InlineData("standing pill", 200, 600)]
    [InlineData("disc", 400, 400)]
    [InlineData("card", 600, 400)]
    public void Each_corner_curves_outward_filled_inside_and_empty_past_it(string shape, float width, float height)
    {
        var path = Temp.File("shape.png");
        using var host = Open(new DesktopHostOptions { ScreenshotPath = path, ScreenshotFrames = 3, Audio = false, FixedDeltaTime = FrameSeconds });
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var ground = Child("Ground", canvas, Vector2.Zero, Vector2.Zero);
        ground.transform.Stretch();
        ground.AddComponent<Image>(i => i.color = Colour(Ground));
        var radius = shape == "card" ? 80f : MathF.Min(width, height) / 2;
        var panel = Child("Panel", canvas, Vector2.Zero, new Vector2(width, height));
        panel.AddComponent<Image>(i => { i.color = Colour(Fill); i.cornerRadius = shape == "card" ? radius : 1000; });

        Assert.Equal(0, host.Run());

        using var shot = Screenshot.Load(path);
        var box = PixelsOf(panel);
        var r = radius * box.width / width;   // canvas units to window pixels
        Assert.Equal(Fill, shot.At((int)box.center.X, (int)box.center.Y));
        foreach (var (sx, sy) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            // The corner's circle centre, and points on its diagonal outward: well inside the curve, and past it.
            var cx = sx < 0 ? box.x + r : box.xMax - r;
            var cy = sy < 0 ? box.y + r : box.yMax - r;
            var d = MathF.Sqrt(0.5f);
            SKColor At(float k) => shot.At((int)(cx + sx * d * r * k), (int)(cy + sy * d * r * k));
            Assert.True(Screenshot.Near(At(0.85f), Fill), $"{shape}: inside the corner ({sx},{sy}) is {At(0.85f)}");
            Assert.True(Screenshot.Near(At(1.15f), Ground), $"{shape}: past the corner ({sx},{sy}) is {At(1.15f)}");
            Assert.Equal(Ground, shot.At((int)(sx < 0 ? box.x + 1 : box.xMax - 2), (int)(sy < 0 ? box.y + 1 : box.yMax - 2)));
        }
        // Straight edges (where there are any) are filled up to the box.
        if (width > height) Assert.Equal(Fill, shot.At((int)box.center.X, (int)box.y + 1));
        if (height > width) Assert.Equal(Fill, shot.At((int)box.x + 1, (int)box.center.Y));
    }

    private static Color Colour(SKColor c) => new(c.Red / 255f, c.Green / 255f, c.Blue / 255f);
}
