/*
 * Runs the simulated video player on a headless host and checks the events, times and flags it
 * shows through IVideoPlayer. The constructor puts a backend into the static VideoSystem, creates
 * the player from it and collects its events in a list; each test then opens a source, lets the
 * host advance and compares. As VideoSystem is shared, Dispose leaves a fresh backend behind for
 * whatever runs next.
 */
using Verbora.Engine;
using Verbora.Engine.Hosting;

namespace Verbora.Engine.Tests.Video;

/// <summary>The headless video player on the manual clock: what scene tests lean on must behave like a real player.</summary>
public class SimulatedVideoTests : IDisposable
{
    /// <summary>
    /// The ten-second length sets the numbers below: a seek to 99_000 ends at 10_000, and one to
    /// 9_900 leaves 100 ms to play.
    /// </summary>
    private readonly SimulatedVideoBackend _video = new() { DefaultDurationMs = 10_000 };
    private readonly HeadlessHost _host;
    private readonly List<VideoEventType> _events = new();
    private readonly IVideoPlayer _player;

    public SimulatedVideoTests()
    {
        _host = new HeadlessHost();
        // Must come before CreatePlayer, so that the player is made by this backend; the casts to
        // SimulatedVideoPlayer rely on it.
        VideoSystem.Backend = _video;
        _player = VideoSystem.CreatePlayer();
        // Subscribed before any Open, so the list starts with the first buffering or error event.
        _player.EventRaised += (_, e) => _events.Add(e);
    }

    public void Dispose()
    {
        _host.Dispose();
        VideoSystem.Backend = new SimulatedVideoBackend();
    }

    [Theory]
    [InlineData("http://127.0.0.1:1/v.mp4", true, "BufferingStarted BufferingEnded FirstFrameReady")]
    [InlineData("http://127.0.0.1:1/v.mp4", false, "BufferingStarted BufferingEnded FirstFrameReady")]
    [InlineData("/nonexistent/v.mp4", true, "Error")]
    public void Opening_reports_buffering_for_streams_and_errors_for_missing_files(string source, bool autoStart, string expected)
    {
        _player.Open(source, autoStart);
        _host.Wait(0.5f);

        Assert.Equal(expected, string.Join(' ', _events));
        // The missing file is opened with autoStart too, yet a player in error must not count as
        // playing.
        Assert.Equal(autoStart && expected != "Error", _player.isPlaying);
    }

    [Theory]
    [InlineData(1f, 1000)]
    [InlineData(2f, 2000)]
    [InlineData(0.25f, 250)]
    public void Time_runs_with_the_frame_clock_times_the_rate(float rate, long expectedMs)
    {
        _player.Open("http://127.0.0.1:1/v.mp4", autoStart: true);
        _host.Expect(() => _player.hasFirstFrame, "first frame");
        _player.rate = rate;
        // Sixty steps count as one second, so a rate of 0.25 should give about 250 ms of video.
        _host.Step(60);
        Assert.InRange(_player.timeMs, expectedMs - 20, expectedMs + 20);
        Assert.True(Repaint.Take(), "a playing video asks for repaints");
    }

    [Theory]
    [InlineData(-5000, 0)]
    [InlineData(4000, 4000)]
    [InlineData(99_000, 10_000)]
    public void Seeks_are_clamped_and_raise_started_then_ended(long target, long expected)
    {
        _player.Open("http://127.0.0.1:1/v.mp4", autoStart: false);
        _host.Expect(() => _player.hasFirstFrame, "first frame");
        // Opening has logged its own events; without this they would stand in front of the seek's
        // two.
        _events.Clear();

        _player.Seek(target);
        _host.Wait(0.2f);

        Assert.Equal(expected, _player.timeMs);
        Assert.Equal("SeekStarted SeekEnded", string.Join(' ', _events));
    }

    [Fact]
    public void The_end_raises_finished_once_and_play_starts_over()
    {
        _player.Open("http://127.0.0.1:1/v.mp4", autoStart: true);
        _host.Expect(() => _player.hasFirstFrame, "first frame");
        // Playback reaches the end after 100 ms, well inside the half second waited, and the time
        // must then stay at exactly 10_000.
        _player.Seek(9_900);
        _host.Wait(0.5f);

        Assert.True(_player.isFinished);
        Assert.False(_player.isPlaying);
        Assert.Equal(10_000, _player.timeMs);
        Assert.Single(_events, VideoEventType.Finished);

        _player.Play();
        // Six steps are about 100 ms, so a time between 1 and 200 shows that playing began again
        // from zero.
        _host.Step(6);
        Assert.True(_player.isPlaying);
        Assert.InRange(_player.timeMs, 1, 200);
    }

    [Fact]
    public void A_stall_holds_the_time_until_it_ends()
    {
        var sim = (SimulatedVideoPlayer)_player;
        _player.Open("http://127.0.0.1:1/v.mp4", autoStart: true);
        _host.Expect(() => _player.hasFirstFrame, "first frame");
        _host.Wait(0.5f);
        sim.BeginStall();
        // Read after the stall has begun, so a whole second of waiting must leave exactly this
        // value.
        var held = _player.timeMs;
        _host.Wait(1f);
        Assert.Equal(held, _player.timeMs);
        Assert.True(_player.isBuffering);
        sim.EndStall();
        _host.Wait(0.5f);
        Assert.True(_player.timeMs > held);
    }

    [Fact]
    public void A_world_reset_disposes_the_players()
    {
        _player.Open("http://127.0.0.1:1/v.mp4", autoStart: true);
        World.Reset();
        Assert.True(((SimulatedVideoPlayer)_player).isDisposed);
        Assert.Empty(VideoSystem.LivePlayers);
    }
}
