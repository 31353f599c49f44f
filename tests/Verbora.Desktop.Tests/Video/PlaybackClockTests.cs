using Verbora.Desktop.Video;

namespace Verbora.Desktop.Tests.Video;

public class PlaybackClockTests
{
    // steps: "a<seconds>@<rate>" advances, "m…" advances while new pictures come, "r<ms>" is a decoder report;
    // expected: the clock after all steps.
    [Theory]
    [InlineData("a0.1@1", 100)]                       // runs on frame time between reports
    [InlineData("a0.1@2", 200)]                       // at the playback rate
    [InlineData("a0.1@1 r500", 500)]                  // a report ahead pulls the clock forward
    [InlineData("r1000 a0.1@1 r1000 a0.1@1", 1200)]   // the same report again is no news: the clock keeps running
    [InlineData("r1000 a1@1 a1@1", 1600)]             // a frozen decoder: the clock waits 0.6 s past its last report
    [InlineData("r1000 a2@2", 2200)]                  // the lead grows with the rate
    [InlineData("r1000 a0.1@1 r900", 1100)]           // a late report behind the clock does not pull it back
    [InlineData("r1000 m1@1 a0.5@1", 2000)]           // pictures kept coming past the lead: the clock holds there, never steps back
    [InlineData("r1000 m1@1 a0.5@1 r2200 a0.1@1", 2300)]
    public void Clock_follows_frame_time_and_the_decoder_reports(string steps, long expected)
    {
        var clock = new PlaybackClock();
        foreach (var step in steps.Split(' '))
        {
            if (step[0] == 'r') clock.Report(long.Parse(step[1..]));
            else
            {
                var parts = step[1..].Split('@');
                clock.Advance(double.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture),
                    picturesMoving: step[0] == 'm');
            }
        }
        Assert.Equal(expected, clock.Now);
    }

    [Fact]
    public void A_seek_sets_the_clock_and_the_end_clamps_it()
    {
        var clock = new PlaybackClock();
        clock.Report(5000);
        clock.Set(125_000);
        clock.Advance(0.5, 1);
        Assert.Equal(125_500, clock.Now);
        clock.ClampTo(125_200);
        Assert.Equal(125_200, clock.Now);
    }
}
