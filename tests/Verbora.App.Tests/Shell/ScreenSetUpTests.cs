using Verbora.App.Shell;
using Verbora.Engine;
using Verbora.Engine.Hosting;

namespace Verbora.App.Tests.Shell;

/// <summary>The frame rate taken from the display's refresh rate, and the rest of the home's screen set-up.</summary>
public sealed class ScreenSetUpTests
{
    [Theory]
    [InlineData(60u, 1u, 60)]
    [InlineData(144u, 1u, 144)]
    [InlineData(60000u, 1001u, 59)]      // 59.94 Hz: truncated
    [InlineData(119880u, 1000u, 119)]
    [InlineData(60u, 0u, FPSUnlocker.DefaultFrameRate)]   // no denominator: no division, the default
    [InlineData(0u, 0u, FPSUnlocker.DefaultFrameRate)]
    [InlineData(0u, 1u, FPSUnlocker.DefaultFrameRate)]    // a display that reports no rate
    public void The_frame_rate_is_the_displays_refresh_rate_in_whole_frames(uint numerator, uint denominator, int expected) =>
        Assert.Equal(expected, FPSUnlocker.FrameRateOf(new RefreshRate(numerator, denominator)));

    [Fact]
    public void Entering_the_home_leaves_full_screen_turns_vertical_sync_off_and_keeps_the_window_size()
    {
        using var host = new HeadlessHost(540, 960);
        Screen.fullScreen = true;
        Screen.fullScreenMode = FullScreenMode.FullScreenWindow;
        Screen.ReportWindow(540, 960, new Resolution(1920, 1080, new RefreshRate(75, 1)));
        new GameObject("Home").AddComponent<FPSUnlocker>();
        Assert.False(Screen.fullScreen);
        Assert.Equal(0, Screen.vSyncCount);
        Assert.Equal(75, Screen.targetFrameRate);
        Assert.Equal(new Resolution(0, 0, new RefreshRate(120, 1)), Screen.requestedResolution);
    }
}
