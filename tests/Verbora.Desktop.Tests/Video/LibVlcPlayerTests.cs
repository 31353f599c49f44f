/*
 * Drives the libvlc backend through opening, playing, seeking, buffering, ending and failing,
 * using generated videos read from disk or through a local range server. Each test first calls
 * Skip, then creates a backend and a player, records the raised events, and calls Pump to update
 * the backend until a condition holds. Because decoding runs in real time, positions are checked
 * as ranges, while event order and the final time are checked exactly.
 */
using System.Diagnostics;
using Verbora.Desktop.Video;
using Verbora.Engine;

namespace Verbora.Desktop.Tests.Video;

/// <summary>The libvlc player without a window: a real decoder, so these steps follow the wall clock (with a limit).</summary>
public class LibVlcPlayerTests
{
    /// <summary>
    /// Must run first in each test: a failed condition throws and ends the test as skipped, and the
    /// code after it relies on TestVideos.Lesson not being null. The library counts as installed
    /// only at one of these two paths.
    /// </summary>
    private static void Skip()
    {
        Xunit.Skip.If(TestVideos.SkipReason is not null, TestVideos.SkipReason);
        Xunit.Skip.If(!File.Exists("/usr/lib/x86_64-linux-gnu/libvlc.so.5") && !File.Exists("/usr/lib/libvlc.so.5"), "libvlc5 is not installed");
    }

    // The limit only bounds a hang: a loaded machine decodes late, never this late.
    private static void Pump(LibVlcVideoBackend backend, Func<bool> until, string what, double seconds = 60)
    {
        var watch = Stopwatch.StartNew();
        var last = 0.0;
        // The condition is tested before the time limit, so one that already holds returns at once
        // without an update.
        while (!until())
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"Gave up waiting for: {what}");
            Thread.Sleep(10);
            var now = watch.Elapsed.TotalSeconds;
            // Passes the real time since the previous update, not the nominal 10 ms, so a slow
            // sleep or decode does not make the player's clock lag behind the wall clock.
            backend.Update((float)(now - last));
            last = now;
        }
    }

    [SkippableFact]
    public void Opened_paused_shows_the_first_picture_at_the_track_size_then_plays_seeks_and_ends()
    {
        Skip();
        using var backend = new LibVlcVideoBackend(audio: false);
        var player = backend.CreatePlayer();
        var events = new List<VideoEventType>();
        player.EventRaised += (_, e) => events.Add(e);

        player.Open(TestVideos.Lesson!, autoStart: false);
        Pump(backend, () => player.hasFirstFrame, "the first picture");
        // The picture must be the latest news: a player opened paused may not report anything
        // after it.
        Assert.Equal(VideoEventType.FirstFrameReady, events[^1]);
        Assert.Equal((640, 360), (player.texture!.width, player.texture.height));   // not the coded 640x368
        Assert.Contains(player.texture.pixels, b => b != 0);
        Assert.False(player.isPlaying);
        // The video is 3 seconds long; 100 ms either way allows for how the container rounds its
        // tracks.
        Assert.InRange(player.durationMs, 2900, 3100);

        player.Play();
        Pump(backend, () => player.timeMs > 600, "playing past 0.6 s");
        // Kept to show later that new pictures went on arriving after this point, through the seek
        // and up to the end.
        var revision = player.texture.revision;
        // At 25 pictures a second, 600 ms holds about 15, so 10 leaves room for dropped or late
        // ones.
        Assert.True(player.decodedFrames >= 10, $"decoded {player.decodedFrames}");

        player.Seek(2000);
        // The clock jumps to the target at once, before any update, while isSeeking stays true
        // until the picture for it arrives.
        Assert.Equal(2000, player.timeMs);
        Assert.True(player.isSeeking);
        Pump(backend, () => events.Contains(VideoEventType.SeekEnded), "the seek's picture");
        Assert.True(events.IndexOf(VideoEventType.SeekStarted) < events.IndexOf(VideoEventType.SeekEnded));

        Pump(backend, () => player.isFinished, "the end");
        Assert.Equal(VideoEventType.Finished, events[^1]);
        Assert.Equal(player.durationMs, player.timeMs);   // libvlc's own last report falls short of it
        Assert.True(player.texture.revision > revision);

        player.Play();   // after the end: from the start again
        // The upper bound tells a real restart from a clock still standing near 3000 ms at the
        // end.
        Pump(backend, () => player.isPlaying && player.timeMs is > 0 and < 1500, "playing again from the start");
        player.Dispose();
    }

    [SkippableFact]
    public void A_stream_opened_paused_seeks_by_byte_ranges_and_plays_to_its_end()
    {
        Skip();
        using var server = new RangeFileServer(TestVideos.Lesson!);
        using var backend = new LibVlcVideoBackend(audio: false);
        var player = backend.CreatePlayer();
        var events = new List<VideoEventType>();
        player.EventRaised += (_, e) => events.Add(e);

        player.Open(server.Url, autoStart: false);
        Pump(backend, () => player.hasFirstFrame, "the stream's first picture");
        Assert.Equal((640, 360), (player.texture!.width, player.texture.height));

        // Seeks while still paused and then plays, so the request must survive the change of
        // state.
        player.Seek(2000);
        player.Play();
        Pump(backend, () => events.Contains(VideoEventType.SeekEnded), "the seek's picture");
        // The clock may run on a little before the event is seen, so the range reaches further
        // above 2000 than below it.
        Assert.InRange(player.timeMs, 1900, 2600);
        Pump(backend, () => player.isFinished, "the end of the stream");
        // Proves that the server was asked for ranges and did not simply send the whole file each
        // time.
        Assert.True(server.RangeRequests > 0, "libvlc reads a stream by byte ranges");
        player.Dispose();
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_jump_to_the_end_of_a_stream_finishes_it_whether_it_was_playing_or_paused(bool playing)
    {
        Skip();
        using var server = new RangeFileServer(TestVideos.Lesson!);
        using var backend = new LibVlcVideoBackend(audio: false);
        var player = backend.CreatePlayer();
        var events = new List<VideoEventType>();
        player.EventRaised += (_, e) => events.Add(e);
        player.Open(server.Url, autoStart: false);
        Pump(backend, () => player.hasFirstFrame, "the stream's first picture");
        player.Play();
        Pump(backend, () => player.timeMs > 500, "playing past 0.5 s");
        // Both cases have played past 0.5 s by now and both call Play after the seek, so they
        // differ only in the state in which the seek arrives.
        if (!playing) player.Pause();

        player.Seek(player.durationMs);   // what a jump past the end asks for, then play as the jump does
        player.Play();
        Pump(backend, () => player.isFinished, "the end after the jump");
        Assert.False(player.isPlaying);
        // The clock must rest exactly on the duration, not on the last position the decoder
        // reported.
        Assert.Equal(player.durationMs, player.timeMs);
        Assert.Equal(VideoEventType.Finished, events[^1]);
        player.Dispose();
    }

    [SkippableFact]
    public void A_stream_that_runs_dry_reports_buffering_holds_its_clock_and_recovers()
    {
        Skip();
        Xunit.Skip.If(TestVideos.LongLesson is null, TestVideos.SkipReason);
        // Stalls 30 percent into the file, roughly 1.8 s into the 6 s video, for 4 s. That is late
        // enough to have started playing and long enough to drain what was read ahead.
        using var server = new RangeFileServer(TestVideos.LongLesson!) { StallAtByte = new FileInfo(TestVideos.LongLesson!).Length * 3 / 10, StallFor = TimeSpan.FromSeconds(4) };
        using var backend = new LibVlcVideoBackend(audio: false);
        var player = backend.CreatePlayer();
        var events = new List<(VideoEventType Type, long Time)>();
        // Stores the clock with each event, so the buffering at the start of the stream can be
        // told from the stall, which comes after 1000 ms.
        player.EventRaised += (p, e) => events.Add((e, p.timeMs));

        player.Open(server.Url, autoStart: true);
        Pump(backend, () => events.Any(e => e.Type == VideoEventType.BufferingStarted && e.Time > 1000), "buffering in the middle");
        var held = player.timeMs;
        Pump(backend, () => player.isBuffering == false, "the stream back");
        // A clock that ran on through a stall of 4 s would be well past the upper bound; the 1.5 s
        // allows for time that passes around the two checks.
        Assert.InRange(player.timeMs, held - 100, held + 1500);   // the clock waited instead of running on
        Pump(backend, () => player.isFinished, "the end");
        Assert.Contains(events, e => e.Type == VideoEventType.BufferingEnded && e.Time > 1000);
        player.Dispose();
    }

    [SkippableFact]
    public void A_missing_file_reports_an_error_and_never_plays()
    {
        Skip();
        using var backend = new LibVlcVideoBackend(audio: false);
        var player = backend.CreatePlayer();
        var events = new List<VideoEventType>();
        player.EventRaised += (_, e) => events.Add(e);

        player.Open("/nonexistent/lesson.mp4", autoStart: true);
        // A single update must be enough to report the failure, so there is no waiting here.
        backend.Update(0.016f);

        // Exactly one event: the error is not repeated, and no picture or finish is reported
        // beside it.
        Assert.Equal([VideoEventType.Error], events);
        Assert.False(player.canPlay);
        Assert.Contains("/nonexistent/lesson.mp4", player.error);
    }
}
