/*
 * Checks that AppOptions.Parse reads good arguments and refuses bad ones.
 */
namespace Verbora.App.Tests;

public sealed class AppOptionsTests
{
    /// <summary>
    /// Covers text, zero, a number too large for an int, a missing value and an unknown option.
    /// </summary>
    [Theory]
    [InlineData("--frames", "abc")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--frames")]
    [InlineData("--bogus")]
    public void A_bad_command_line_is_an_argument_error_the_program_reports(params string[] args)
    {
        Assert.Throws<ArgumentException>(() => AppOptions.Parse(args));
    }

    [Fact]
    public void Frames_and_backend_are_read_as_given()
    {
        var options = AppOptions.Parse(["--frames", "12", "--backend", "http://127.0.0.1:5080/"]);
        Assert.Equal(12, options.ScreenshotFrames);
        // The trailing slash is dropped.
        Assert.Equal("http://127.0.0.1:5080", options.Backend);
    }
}
