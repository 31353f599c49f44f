/*
 * Checks the window size that WindowSizing.For picks for an orientation and a display size. The
 * rows cover the preferred size, shrinking, an unknown display and the minimum, and a sweep over
 * display heights then checks the ratio and the limit together.
 */
using Verbora.Desktop.Window;
using Verbora.Engine;

namespace Verbora.Desktop.Tests.Window;

public class WindowSizingTests
{
    [Theory]
    [InlineData(ScreenOrientation.Portrait, 1920, 1080, 540, 960)]          // fits: 960 <= 972
    [InlineData(ScreenOrientation.Portrait, 2560, 1440, 540, 960)]
    [InlineData(ScreenOrientation.Portrait, 1366, 768, 387, 688)]           // 691 usable -> 43 units of 9:16
    [InlineData(ScreenOrientation.Portrait, 1280, 1024, 513, 912)]          // 921 usable
    [InlineData(ScreenOrientation.PortraitUpsideDown, 1920, 1080, 540, 960)]
    [InlineData(ScreenOrientation.LandscapeLeft, 1920, 1080, 960, 540)]
    [InlineData(ScreenOrientation.LandscapeRight, 1024, 600, 912, 513)]     // 921 wide usable
    [InlineData(ScreenOrientation.Portrait, 0, 0, 540, 960)]                // display unknown
    [InlineData(ScreenOrientation.Portrait, 200, 200, 180, 320)]            // never below the minimum
    public void Window_keeps_its_aspect_and_fits_the_display(ScreenOrientation orientation, int displayW, int displayH, int w, int h)
    {
        // Sizes shrink in whole 9:16 units within 90% of the display: 768 * 0.9 = 691, 691 / 16
        // gives 43 units, hence 387 by 688.
        Assert.Equal((w, h), WindowSizing.For(orientation, displayW, displayH));
    }

    [Fact]
    public void Scaled_down_sizes_stay_exactly_nine_by_sixteen()
    {
        for (var displayH = 300; displayH < 1100; displayH += 7)
        {
            var (w, h) = WindowSizing.For(ScreenOrientation.Portrait, 4000, displayH);
            // With w = 9k and h = 16k both products are 144k, so a single pixel of rounding on
            // either side fails. The 4000-pixel width leaves height as the only limit.
            Assert.Equal(w * 16, h * 9);
            Assert.True(h <= Math.Max(320, displayH * 0.9f), $"{w}x{h} for display height {displayH}");
        }
    }
}
