/*
 * Runs hosts on the SmokeScreen scene and reads PresentedFrames and KeptFrames to tell frames put
 * on the window from frames kept off it. FrameShown is raised for kept frames too, so a handler
 * can act while the window rests, and what it changes can show in the next frame at the earliest.
 * One test compares the counters across a single frame; the other follows a real mouse click from
 * press to presented picture.
 */
using Verbora.Desktop.Hosting;
using Verbora.Desktop.Tests.Display;
using Verbora.Engine;
using Verbora.Engine.UI;
using static Verbora.Desktop.Tests.Display.SmokeScreen;

namespace Verbora.Desktop.Tests.Hosting;

/// <summary>A window whose picture does not change is not presented again; anything that changes it is, in the same frame.</summary>
[Collection(DisplayCollection.Name)]
public class StillWindowTests(DisplayFixture display) : WindowTest(display)
{
    /// <summary>
    /// Leaves time for the opening frames to settle: of the 19 frames before it, up to five may be
    /// presented and at least 14 must be kept.
    /// </summary>
    private const int ChangeFrame = 20;

    [SkippableTheory]
    [InlineData("nothing", false)]
    [InlineData("same text set again", false)]
    [InlineData("new text", true)]
    [InlineData("recoloured", true)]
    [InlineData("repaint requested", true)]
    [InlineData("timer fired", true)]
    public void A_frame_is_presented_exactly_when_the_picture_changes(string change, bool presented)
    {
        RequireDisplay();
        using var host = new DesktopHost(new DesktopHostOptions { MaxFrames = ChangeFrame + 5, Audio = false, FixedDeltaTime = 1 / 60f });
        var screen = Build();
        var label = screen.Label.GetComponent<Label>()!;
        // The wait is 19.5 frames (0.325 s), between the 19th and 20th steps of 1/60 s, so
        // rounding in the summed time cannot move the change to a neighbouring frame.
        if (change == "timer fired")
            label.StartCoroutine(After(ChangeFrame / 60f - 0.5f / 60f, () => label.text = "زمان"));
        long before = -1, after = -1, keptBefore = -1;
        host.FrameShown += frame =>
        {
            if (frame == ChangeFrame - 1)
            {
                // Both counters are read before the change is made, so after - before covers frame
                // 20 alone.
                before = host.PresentedFrames;
                keptBefore = host.KeptFrames;
                // "nothing" and "timer fired" match no case here: the first must leave the scene
                // alone and the second is left to the coroutine.
                switch (change)
                {
                    case "same text set again": label.text = LabelText; break;
                    case "new text": label.text = "درس تازه"; break;
                    case "recoloured": label.color = Color.Hex("#C62828"); break;
                    case "repaint requested": Repaint.Request(); break;
                }
            }
            if (frame == ChangeFrame) after = host.PresentedFrames;
        };

        Assert.Equal(0, host.Run());

        // The still frames before the change ran (the timer counted down through them) without being presented.
        Assert.True(keptBefore >= ChangeFrame - 6, $"only {keptBefore} of the first {ChangeFrame - 1} frames of a still screen were kept off the window");
        Assert.Equal(presented ? 1 : 0, after - before);
    }

    [SkippableFact]
    public void A_click_on_a_window_that_rested_is_answered_and_shown_within_a_few_frames()
    {
        RequireDisplay();
        var xdo = XdoTool.For(Display);
        Skip.If(xdo is null, XdoTool.Missing);
        // XdoTool.Window finds the window by its whole title and takes the first match, so the
        // random ending keeps the click away from other windows.
        var title = "Verbora still window " + Guid.NewGuid().ToString("N")[..8];
        using var host = new DesktopHost(new DesktopHostOptions { Title = title, MaxFrames = 300, Audio = false, FixedDeltaTime = FrameSeconds });
        var screen = Build();
        var image = screen.Button.GetComponent<Image>()!;
        screen.Button.GetComponent<Button>()!.onClick.AddListener(() => image.color = Color.Hex("#C62828"));
        const int PressFrame = 40;
        long keptBeforePress = 0;
        int? clickFrame = null;
        var presentedOnClick = false;
        long presentedBefore = 0;
        host.FrameShown += frame =>
        {
            if (frame == PressFrame)
            {
                keptBeforePress = host.KeptFrames;
                var button = PixelsOf(screen.Button);
                xdo!.MoveTo(xdo.Window(title), button.center.X, button.center.Y);
                xdo.Run("mousedown", "1");
            }
            // Holding the button for three frames puts press and release in different frames.
            if (frame == PressFrame + 3) xdo!.Run("mouseup", "1");
            if (clickFrame is null && screen.Clicks > 0)
            {
                clickFrame = frame;
                // presentedBefore still holds the count from the previous frame, because it is
                // updated only below. With the update moved above this check, the comparison could
                // never be true.
                presentedOnClick = host.PresentedFrames > presentedBefore;
            }
            presentedBefore = host.PresentedFrames;
            // Without a click this never quits; MaxFrames ends the run and the null check on
            // clickFrame fails.
            if (clickFrame is not null && frame > clickFrame + 2) Application.Quit();
        };

        host.Run();

        Assert.True(keptBeforePress >= PressFrame - 10, $"only {keptBeforePress} of the first {PressFrame} frames were kept off the window");
        Assert.NotNull(clickFrame);
        // Released after frame PressFrame + 3: the click comes in the next frame or the one after.
        Assert.InRange(clickFrame!.Value - (PressFrame + 3), 1, 2);
        Assert.True(presentedOnClick, "the frame in which the click recoloured the button was not presented");
    }

    /// <summary>
    /// Runs act inside the loop, in the frame that resumes the coroutine, so the change comes from
    /// engine time and not from the FrameShown handler.
    /// </summary>
    private static System.Collections.IEnumerator After(float seconds, Action act)
    {
        yield return new WaitForSeconds(seconds);
        act();
    }
}
