using Verbora.Desktop.Hosting;
using Verbora.Desktop.Tests.Display;
using Verbora.Engine;
using Verbora.Engine.UI;
using static Verbora.Desktop.Tests.Display.SmokeScreen;

namespace Verbora.Desktop.Tests.Hosting;

/// <summary>A window whose picture does not change is not presented again; anything that changes it is, in the same frame.</summary>
[Collection(DisplayCollection.Name)]
public class StillWindowTests(DisplayFixture display)
{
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
        Skip.If(display.SkipReason is not null, display.SkipReason);
        using var host = new DesktopHost(new DesktopHostOptions { MaxFrames = ChangeFrame + 5, Audio = false, FixedDeltaTime = 1 / 60f });
        var screen = Build();
        var label = screen.Label.GetComponent<Label>()!;
        if (change == "timer fired")
            label.StartCoroutine(After(ChangeFrame / 60f - 0.5f / 60f, () => label.text = "زمان"));
        long before = -1, after = -1, keptBefore = -1;
        host.FrameShown += frame =>
        {
            if (frame == ChangeFrame - 1)
            {
                before = host.PresentedFrames;
                keptBefore = host.KeptFrames;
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

    private static System.Collections.IEnumerator After(float seconds, Action act)
    {
        yield return new WaitForSeconds(seconds);
        act();
    }
}
