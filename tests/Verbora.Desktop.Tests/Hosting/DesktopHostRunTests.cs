/*
 * Runs real window hosts to their end and checks the loop from outside: frame numbers, window
 * size, the saved picture and the quitting event. A run ends through ScreenshotFrames, MaxFrames
 * or Application.Quit, and the FrameShown handlers record frames or act between them. Screen and
 * Application are static, so a test shares their state with the host; the common collection keeps
 * these tests from running side by side.
 */
using SkiaSharp;
using Verbora.Desktop.Hosting;
using Verbora.Desktop.Tests.Display;
using Verbora.Engine;

namespace Verbora.Desktop.Tests.Hosting;

[Collection(DisplayCollection.Name)]
public class DesktopHostRunTests(DisplayFixture display) : WindowTest(display)
{
    [SkippableFact]
    public void Screenshot_run_saves_the_last_frame_into_a_new_folder_and_ends()
    {
        RequireDisplay();
        var path = Temp.File("nested/deeper/shot.png");   // raylib's own screenshot would drop the folders
        var frames = new List<int>();
        using var host = Open(new DesktopHostOptions
        {
            ScreenshotPath = path, ScreenshotFrames = 4, Background = Color.Hex("#3366CC"), Audio = false, FixedDeltaTime = FrameSeconds,
        });
        host.FrameShown += frames.Add;

        Assert.Equal(0, host.Run());

        Assert.Equal([1, 2, 3, 4], frames);
        using var shot = Screenshot.Load(path);
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        Assert.True(Screenshot.Near(new SKColor(0x33, 0x66, 0xCC), shot.At(270, 480)), $"centre is {shot.At(270, 480)}");
        Assert.Equal((540, 960), (Screen.width, Screen.height));
    }

    [SkippableTheory]
    [InlineData(ScreenOrientation.Portrait, 540, 960)]
    [InlineData(ScreenOrientation.LandscapeLeft, 960, 540)]
    public void Window_opens_in_the_orientation_the_app_asks_for(ScreenOrientation orientation, int w, int h)
    {
        using var host = Open(new DesktopHostOptions { MaxFrames = 2, Audio = false });
        // Set after the host is made but before Run, so the window has two frames at most to take
        // this shape.
        Screen.orientation = orientation;

        Assert.Equal(0, host.Run());

        Assert.Equal((w, h), (Screen.width, Screen.height));
    }

    [SkippableFact]
    public void Orientation_change_while_running_turns_the_window()
    {
        using var host = Open(new DesktopHostOptions { MaxFrames = 60, Audio = false });
        (int, int)? landscape = null;
        host.FrameShown += frame =>
        {
            if (frame == 2) Screen.orientation = ScreenOrientation.LandscapeLeft;
            // The size is polled because the turn may take more than one frame. If it never comes,
            // MaxFrames ends the run and landscape stays null, which fails the assertion.
            if (frame > 2 && Screen.width > Screen.height) { landscape = (Screen.width, Screen.height); Application.Quit(); }
        };

        host.Run();

        Assert.Equal((960, 540), landscape);
    }

    [SkippableFact]
    public void Quit_ends_the_loop_after_the_current_frame_and_raises_quitting_once()
    {
        using var host = Open(new DesktopHostOptions { MaxFrames = 500, Audio = false });
        var quitting = 0;
        // The event is static, so the handler is removed in the finally block even when Run
        // throws; left behind, it would outlive this test.
        Application.quitting += OnQuitting;
        host.FrameShown += frame => { if (frame == 3) Application.Quit(); };
        try
        {
            Assert.Equal(0, host.Run());
        }
        finally { Application.quitting -= OnQuitting; }

        // Quit is called while frame 3 is being reported: that frame still counts and no fourth
        // one starts.
        Assert.Equal(3, host.FrameCount);
        Assert.Equal(1, quitting);

        void OnQuitting() => quitting++;
    }
}
