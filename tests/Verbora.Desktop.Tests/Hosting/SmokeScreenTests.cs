/*
 * Draws the screen made by SmokeScreen.Build in a screenshot host, then compares the saved picture
 * with the places SmokeScreen.PixelsOf gives for the live objects. The picture exists only once
 * Run has returned, so every pixel check comes after it. Expected colours and the fill amount come
 * from SmokeScreen's own members, so a change there moves the expectations too. The second test
 * alters the bar during the run, to show that a reused copy gives way to a fresh drawing.
 */
using Verbora.Desktop.Hosting;
using Verbora.Desktop.Tests.Display;
using Verbora.Engine;
using static Verbora.Desktop.Tests.Display.SmokeScreen;

namespace Verbora.Desktop.Tests.Hosting;

/// <summary>The small screen drawn in a real window and checked on its screenshot.</summary>
[Collection(DisplayCollection.Name)]
public class SmokeScreenTests(DisplayFixture display) : WindowTest(display)
{
    [SkippableFact]
    public void Screenshot_shows_the_persian_label_the_button_and_the_bar_filled_to_its_amount()
    {
        var path = ShotPath("smoke.png", "VERBORA_KEEP_SCREENSHOT");
        using var host = ScreenshotHost(path, 3);
        var screen = Build();

        Assert.Equal(0, host.Run());

        using var shot = Screenshot.Load(path);
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        var background = SmokeScreen.Background.ToSk();

        // Ink in the label's box, in a band as wide as a line of text, and none outside it.
        var label = SmokeScreen.PixelsOf(screen.Label);
        var (lx0, ly0, lx1, ly1) = ((int)label.x, (int)label.y, (int)label.xMax, (int)label.yMax);
        var ink = shot.CountUnlike(background, lx0, ly0, lx1, ly1);
        Assert.True(ink > 800, $"only {ink} inked pixels in the label's box {label}");
        // Tests the box in strips one pixel wide and counts those with any ink. Asking for at
        // least 200 rules out ink bunched in one narrow spot.
        var inkColumns = Enumerable.Range(lx0, lx1 - lx0).Count(x => shot.CountUnlike(background, x, ly0, x + 1, ly1) > 0);
        Assert.InRange(inkColumns, 200, lx1 - lx0);
        // Looks at the strip from 40 to 2 pixels above the label; the gap of 2 leaves room for
        // softened edges.
        Assert.Equal(0, shot.CountUnlike(background, lx0, ly0 - 40, lx1, ly0 - 2));

        // The button's own colour at its centre's sides (the caption sits in the middle), white text inside.
        var button = SmokeScreen.PixelsOf(screen.Button);
        var green = SmokeScreen.ButtonColour.ToSk();
        Assert.True(Screenshot.Near(green, shot.At((int)(button.x + 20), (int)button.center.Y)), $"button edge is {shot.At((int)(button.x + 20), (int)button.center.Y)}");
        // The box is cut by 60 pixels at the sides and 10 above and below, which keeps the rounded
        // corners out of the count.
        Assert.True(shot.CountUnlike(green, (int)button.x + 60, (int)button.y + 10, (int)button.xMax - 60, (int)button.yMax - 10) > 150, "no caption on the button");
        // Rounded corners: the very corner pixel shows the background.
        Assert.True(Screenshot.Near(background, shot.At((int)button.x + 1, (int)button.y + 1), 12), $"button corner is {shot.At((int)button.x + 1, (int)button.y + 1)}");

        // The bar: blue from the right edge over 60 % of its width, the grey track over the rest.
        var bar = SmokeScreen.PixelsOf(screen.Bar);
        var y = (int)bar.center.Y;
        // The fill grows from the right, so its edge is measured back from xMax. A bar from 100 to
        // 500 filled to 0.6 has its edge at 500 - 240 = 260: blue to the right, track to the left.
        var edge = bar.xMax - bar.width * SmokeScreen.BarFill;
        var blue = SmokeScreen.BarColour.ToSk();
        var track = SmokeScreen.BarTrack.ToSk();
        for (var x = (int)bar.x + 2; x < (int)bar.xMax - 2; x++)
        {
            // Pixels less than 2 from the edge may mix both colours, so they are not judged.
            if (Math.Abs(x - edge) < 2) continue;
            var expected = x > edge ? blue : track;
            Assert.True(Screenshot.Near(expected, shot.At(x, y)), $"bar pixel {x} is {shot.At(x, y)}, expected {expected} (fill edge at {edge})");
        }
    }

    [SkippableFact]
    public void A_still_screen_is_shown_again_from_its_copy_and_a_change_is_drawn_at_once()
    {
        var path = Temp.File("changed.png");
        using var host = ScreenshotHost(path, 8);
        var screen = Build();
        long reusedBeforeChange = 0;
        host.FrameShown += frame =>
        {
            // The change is made after frame 6 of 8, so it has to be visible by frame 8, the one
            // that is saved. The reuse count is taken first, to cover still frames only.
            if (frame != 6) return;
            reusedBeforeChange = host.ReusedFrames;
            screen.BarFillObject.GetComponent<Verbora.Engine.UI.Image>()!.fillAmount = 0.25f;
        };

        Assert.Equal(0, host.Run());

        // The first frame has no earlier copy to show, so five reuses is the most possible; four
        // allows one further drawing.
        Assert.True(reusedBeforeChange >= 4, $"only {reusedBeforeChange} of the first 6 still frames were reused");
        using var shot = Screenshot.Load(path);
        var bar = PixelsOf(screen.Bar);
        var y = (int)bar.center.Y;
        var blue = SmokeScreen.BarColour.ToSk();
        var track = SmokeScreen.BarTrack.ToSk();
        // A quarter fill covers the point 10 % from the right but not the one at 40 %, which the
        // earlier fill did cover. Together the two points tell the new picture from the old.
        Assert.True(Screenshot.Near(blue, shot.At((int)(bar.xMax - bar.width * 0.1f), y)), "the fill's start is gone");
        Assert.True(Screenshot.Near(track, shot.At((int)(bar.xMax - bar.width * 0.4f), y)), $"at 40 % from the right the bar shows {shot.At((int)(bar.xMax - bar.width * 0.4f), y)}: the old 60 % fill");
    }
}
