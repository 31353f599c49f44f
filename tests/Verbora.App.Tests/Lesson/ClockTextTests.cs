using Verbora.App.Lesson;

namespace Verbora.App.Tests.Lesson;

public class ClockTextTests
{
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(125, "02:05")]
    [InlineData(3590, "59:50")]
    [InlineData(4500, "75:00")]      // minutes are not capped at an hour
    public void Clock_text_is_minutes_and_seconds(int seconds, string text) =>
        Assert.Equal(text, CourseVideoPlayer.ToClockTime(seconds));

    [Theory]
    [InlineData(3_600_000, 10_000, 3590)]    // an hour at 00:00:10 leaves 59:50
    [InlineData(600_000, 599_400, 0)]        // the last part of a second
    [InlineData(0, 5_000, 0)]                // a stream with no length yet: never negative
    [InlineData(600_000, 600_900, 0)]        // a clock a little past the end
    public void Remaining_time_counts_whole_seconds_down_to_zero(long durationMs, long timeMs, int seconds) =>
        Assert.Equal(seconds, CourseVideoPlayer.RemainingSeconds(durationMs, timeMs));
}
