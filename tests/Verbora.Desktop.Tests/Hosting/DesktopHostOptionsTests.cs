/*
 * Checks how DesktopHostOptions.FromArgs reads the screenshot options, and that it throws on
 * values it cannot use.
 */
using Verbora.Desktop.Hosting;

namespace Verbora.Desktop.Tests.Hosting;

public class DesktopHostOptionsTests
{
    /// <summary>
    /// Covers a value given as the next word or after "=", in either order; without --frames the
    /// count is 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--screenshot", "out/a.png", "--frames", "5" }, "out/a.png", 5)]
    [InlineData(new[] { "--frames=7", "--screenshot=b.png" }, "b.png", 7)]
    [InlineData(new[] { "--data", "/tmp/x", "--screenshot", "c.png" }, "c.png", 3)]   // app's own options pass through
    [InlineData(new string[0], null, 3)]
    public void Screenshot_arguments_are_read_from_the_command_line(string[] args, string? path, int frames)
    {
        var options = DesktopHostOptions.FromArgs(args);
        Assert.Equal(path, options.ScreenshotPath);
        Assert.Equal(frames, options.ScreenshotFrames);
    }

    /// <summary>
    /// Zero, a negative number, a word and an empty path must each throw, and the message must name
    /// the option at fault.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--frames", "-2")]
    [InlineData("--screenshot", "")]
    public void Bad_screenshot_arguments_are_refused_with_a_message(string name, string value)
    {
        var e = Assert.Throws<ArgumentException>(() => DesktopHostOptions.FromArgs([name, value]));
        Assert.Contains(name, e.Message);
    }
}
