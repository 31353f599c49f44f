/*
 * Pins two static calculations that ScreenSettingsApplier makes from plain values: the rate that
 * caps frames and the window mode that takes effect. No window or host is opened, so a row is just
 * inputs and the expected result.
 */
using Verbora.Desktop.Window;
using Verbora.Engine;

namespace Verbora.Desktop.Tests.Window;

public class ScreenSettingsTests
{
    [Theory]
    [InlineData(-1, 0u, 144, 144)]   // platform default: the display's rate
    [InlineData(-1, 0u, 0, 60)]      // display rate unknown
    [InlineData(30, 0u, 144, 30)]    // the app's own target wins
    [InlineData(-1, 75u, 144, 75)]   // a requested refresh rate caps frames
    [InlineData(120, 75u, 60, 120)]
    public void Frame_cap_follows_the_target_then_the_requested_then_the_display_rate(int target, uint requested, int display, int expected)
    {
        // The first positive value wins in the order target, requested, display, with 60 as the
        // last resort, so (120, 75, 60) gives 120.
        Assert.Equal(expected, ScreenSettingsApplier.FrameRateFor(target, requested, display));
    }

    [Theory]
    [InlineData(false, FullScreenMode.ExclusiveFullScreen, FullScreenMode.Windowed)]
    [InlineData(true, FullScreenMode.Windowed, FullScreenMode.FullScreenWindow)]
    [InlineData(true, FullScreenMode.ExclusiveFullScreen, FullScreenMode.ExclusiveFullScreen)]
    [InlineData(true, FullScreenMode.MaximizedWindow, FullScreenMode.MaximizedWindow)]
    public void Full_screen_flag_without_a_mode_means_a_borderless_window(bool fullScreen, FullScreenMode mode, FullScreenMode expected)
    {
        Assert.Equal(expected, ScreenSettingsApplier.EffectiveMode(fullScreen, mode));
    }
}
