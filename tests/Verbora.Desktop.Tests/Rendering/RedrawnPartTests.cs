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
/// frame (or over the back buffer, when only that part is put on the window); the result must be the very pixels a
/// full redraw gives, wherever the part was before, both in the back buffer and on the window itself.
/// </summary>
[Collection(DisplayCollection.Name)]
public class RedrawnPartTests(DisplayFixture display) : WindowTest(display)
{
    private const int Frames = 12;

    [SkippableTheory]
    [InlineData("moving")]    // leaves behind where it was
    [InlineData("turning")]   // turns about a corner, beyond its own box
    [InlineData("counting")]  // text changes in place
    [InlineData("now and then all")]   // counting, with the whole screen changing every fifth frame
    public void Redrawing_the_changed_part_gives_the_pixels_of_a_full_redraw(string change)
    {
        RequireDisplay();
        var partly = Shot(Temp.File("part.png"), change, reuse: true);
        var fully = Shot(Temp.File("full.png"), change, reuse: false);

        using var a = Screenshot.Load(partly);
        using var b = Screenshot.Load(fully);
        Assert.Equal(0, a.Differences(b).Count);
    }

    [SkippableTheory]
    [InlineData("moving")]
    [InlineData("turning")]
    [InlineData("now and then all")]
    [InlineData("moved, then still")]   // the last frames show the back buffer again as it is
    public void The_window_shows_the_frame_drawn_when_only_its_changed_part_is_presented(string change)
    {
        RequireDisplay();
        var title = "Verbora redrawn part " + Guid.NewGuid().ToString("N")[..8];
        uint[,]? shown = null;
        var (w, h) = (0, 0);
        long parts = 0;
        var path = Shot(Temp.File("part.png"), change, reuse: true, title, (host, frame) =>
        {
            if (frame < Frames) return;
            (w, h) = (Screen.width, Screen.height);
            shown = WindowPixels.Read(Display.Display!, XdoTool.For(Display)!.Window(title), w, h);
            parts = host.PartFrames;
        });

        Assert.NotNull(shown);
        using var drawn = Screenshot.Load(path);
        Assert.Equal((w, h), (drawn.Width, drawn.Height));
        Assert.Equal(0, WindowPixels.CountUnlike(shown!, drawn));
        // Under Mesa (the test display's renderer) the moving part is presented alone, so the check above covers it.
        Skip.If(parts == 0, "this GL driver presents whole frames only");
    }

    [SkippableFact]
    public void A_window_uncovered_while_a_part_keeps_changing_is_repainted_whole_within_the_refresh_time()
    {
        RequireDisplay();
        var title = "Verbora uncovered " + Guid.NewGuid().ToString("N")[..8];
        // Frames are paced at the window's frame rate, so these many after uncovering outlast the refresh time.
        const int uncoverAt = 8, readAt = uncoverAt + 45;
        CoveringWindow? cover = null;
        uint[,]? shown = null;
        var path = Shot(Temp.File("part.png"), "moving", reuse: true, title, (host, frame) =>
        {
            if (frame == 5) cover = new CoveringWindow(Display.Display!, 1920, 1080);
            if (frame == uncoverAt) cover!.Dispose();
            if (frame == readAt) shown = WindowPixels.Read(Display.Display!, XdoTool.For(Display)!.Window(title), Screen.width, Screen.height);
        }, frames: readAt);

        Assert.NotNull(shown);
        using var drawn = Screenshot.Load(path);
        Assert.Equal(0, WindowPixels.CountUnlike(shown!, drawn));
    }

    private string Shot(string path, string change, bool reuse, string title = "Verbora", Action<DesktopHost, int>? after = null, int frames = Frames)
    {
        Skip.If(after is not null && XdoTool.For(Display) is null, XdoTool.Missing);
        using var host = Open(new DesktopHostOptions
        {
            Title = title, ScreenshotPath = path, ScreenshotFrames = frames, Audio = false, FixedDeltaTime = FrameSeconds, ReuseStillFrames = reuse,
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
                case "moved, then still" when frame < Frames - 4: mover.transform.anchoredPosition = new Vector2(frame * 37 % 500 - 250, frame * 53 % 700 - 350); break;
                case "moved, then still": break;
                case "turning": mover.transform.localRotation = frame * 29f; break;
                case "now and then all":
                    label.text = (frame * 7 % 100).ToString();
                    background.GetComponent<Image>()!.color = frame / 5 % 2 == 0 ? Color.Hex("#F4F1EA") : Color.Hex("#EAF1F4");
                    break;
                default: label.text = (frame * 7 % 100).ToString(); break;
            }
            after?.Invoke(host, frame);
        };
        Assert.Equal(0, host.Run());
        return path;
    }
}
