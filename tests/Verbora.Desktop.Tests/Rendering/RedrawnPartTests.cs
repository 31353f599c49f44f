using System.Numerics;
using SkiaSharp;
using Verbora.Desktop.Hosting;
using Verbora.Desktop.Tests.Display;
using Verbora.Engine;
using Verbora.Engine.UI;
using static Verbora.Desktop.Tests.Display.SmokeScreen;

namespace Verbora.Desktop.Tests.Rendering;

/// <summary>
/// A screen where one small thing changes every frame is drawn by redrawing that part over the copy of the last
/// frame; the result must be the very pixels a full redraw gives, wherever the part was before.
/// </summary>
[Collection(DisplayCollection.Name)]
public class RedrawnPartTests(DisplayFixture display) : WindowTest(display)
{
    private const int Frames = 12;

    [SkippableTheory]
    [InlineData("moving")]    // leaves behind where it was
    [InlineData("turning")]   // turns about a corner, beyond its own box
    [InlineData("counting")]  // text changes in place
    public void Redrawing_the_changed_part_gives_the_pixels_of_a_full_redraw(string change)
    {
        RequireDisplay();
        var partly = Shot(Temp.File("part.png"), change, reuse: true);
        var fully = Shot(Temp.File("full.png"), change, reuse: false);

        using var a = Screenshot.Load(partly);
        using var b = Screenshot.Load(fully);
        var unlike = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
                if (a.At(x, y) != b.At(x, y)) unlike++;
        Assert.Equal(0, unlike);
    }

    private string Shot(string path, string change, bool reuse)
    {
        using var host = Open(new DesktopHostOptions
        {
            ScreenshotPath = path, ScreenshotFrames = Frames, Audio = false, FixedDeltaTime = FrameSeconds, ReuseStillFrames = reuse,
        });
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var background = Child("Background", canvas, Vector2.Zero, Vector2.Zero);
        background.transform.Stretch();
        background.AddComponent<Image>(i => i.color = Color.Hex("#F4F1EA"));
        for (var i = 0; i < 24; i++)
        {
            var cell = Child($"Cell{i}", canvas, new Vector2(-400 + i % 4 * 260, 800 - i / 4 * 300), new Vector2(240, 80));
            cell.AddComponent<Label>(l => { l.text = $"درس {i + 1}"; l.fontSize = 40; l.color = Color.Hex("#1F2A44"); });
        }
        var mover = Child("Mover", canvas, new Vector2(0, 0), new Vector2(200, 90));
        mover.transform.pivot = new Vector2(0, 1);
        var label = mover.AddComponent<Label>(l => { l.text = "۰"; l.fontSize = 48; l.color = new Color(0.8f, 0.2f, 0.1f, 0.8f); });
        var box = Child("Box", mover, new Vector2(0, -60), new Vector2(160, 30));
        box.AddComponent<Image>(i => { i.color = new Color(0.2f, 0.4f, 0.9f, 0.6f); i.cornerRadius = 8; });

        host.FrameShown += frame =>
        {
            switch (change)
            {
                case "moving": mover.transform.anchoredPosition = new Vector2(frame * 37 % 500 - 250, frame * 53 % 700 - 350); break;
                case "turning": mover.transform.localRotation = frame * 29f; break;
                default: label.text = (frame * 7 % 100).ToString(); break;
            }
        };
        Assert.Equal(0, host.Run());
        return path;
    }
}
