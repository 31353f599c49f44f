/*
 * Feeds pointer and key input to a VideoGestureController wired to a simulated player, and checks
 * the mode, the player's recorded calls, the signs and the vibrations. The constructor builds a
 * small canvas by hand, starts a 600 s video, moves it to 60 s and clears the record, so each test
 * begins from a playing video at volume 0.5. Gestures depend on time, so tests wait on the host's
 * clock between input and check. Positions are in pixels with y growing upwards: a small y is near
 * the bottom of the window.
 */
using System.Numerics;
using Verbora.App.Desktop;
using Verbora.App.Lesson;
using Verbora.App.Shell;
using Verbora.Engine;
using Verbora.Engine.Hosting;
using Verbora.Engine.UI;

namespace Verbora.App.Tests.Lesson;

/// <summary>
/// The lesson's touch gestures (the mouse in the window) on the simulated player, in a 540x960 window: the
/// thresholds, zones and timings, and the mended faults (a drag is no tap, double speed gives back the chosen rate,
/// jumps stay inside the video, seeking moves seconds).
/// </summary>
public sealed class GestureTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SimulatedVideoBackend _video = new() { DefaultDurationMs = 600_000 };
    private readonly RecordingVibrator _vibrator = new();
    private readonly VideoGestureController _gestures;
    private readonly SimulatedVideoPlayer _player;
    private readonly Image _overlay;

    public GestureTests()
    {
        // Must be set before CreatePlayer, whose result is cast to the simulated player further
        // down.
        VideoSystem.Backend = _video;
        // The reset comes before the recording vibrator is set, so that it cannot undo it.
        Services.Reset();
        Services.Vibrator = _vibrator;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.transform.Stretch();
        // The overlay's alpha is the dimming. It covers the picture but takes no raycasts, so it
        // does not catch the touches.
        _overlay = new GameObject("Dim", canvas.transform).AddComponent<Image>(i => { i.color = Color.black; i.raycastTarget = false; });
        var icons = new GameObject("Icons", canvas.transform);
        var pause = new GameObject("Pause", icons.transform);
        var resume = new GameObject("Resume", icons.transform);
        _player = (SimulatedVideoPlayer)VideoSystem.CreatePlayer();
        _gestures = canvas.AddComponent<VideoGestureController>(g =>
        {
            g.mediaPlayer = _player;
            g.brightnessOverlay = _overlay;
            g.brightness = new GameObject("Brightness", canvas.transform);
            g.brightness_percent = g.brightness.AddComponent<Label>();
            g.volume = new GameObject("Volume", canvas.transform);
            g.volume_percent = g.volume.AddComponent<Label>();
            g.pause = pause;
            g.resume = resume;
        });
        _player.Open("http://127.0.0.1:9/lesson.mp4", autoStart: true);
        _player.volume = 0.5f;
        _host.Expect(() => _player.isPlaying, "the video playing");
        _player.Seek(60_000);
        _host.Wait(0.2f);
        // Drops the calls made by the setup itself, so that tests see only their own.
        _player.Calls.Clear();
    }

    public void Dispose()
    {
        _host.Dispose();
        // The backend is static; a fresh one keeps later tests off this test's players.
        VideoSystem.Backend = new SimulatedVideoBackend();
    }

    private int Seeks => _player.Calls.Count(c => c.StartsWith("seek", StringComparison.Ordinal));

    /// <summary>
    /// The limit is exact: 19 pixels do nothing and 20 are enough. Each axis is judged alone, since
    /// (19, 19) is almost 27 pixels long and still sets no mode. Past the limit the longer axis
    /// decides, so (-30, 10) seeks and (10, 20) is vertical.
    /// </summary>
    [Theory]
    [InlineData(19, 0, VideoGestureController.Mode.None)]
    [InlineData(19, 19, VideoGestureController.Mode.None)]
    [InlineData(20, 0, VideoGestureController.Mode.Seek)]
    [InlineData(-30, 10, VideoGestureController.Mode.Seek)]
    [InlineData(10, 20, VideoGestureController.Mode.Volume)]       // started at the middle: the right half's volume
    public void A_drag_sets_its_mode_only_past_20_pixels(float dx, float dy, VideoGestureController.Mode expected)
    {
        var start = new Vector2(270, 480);   // x = width × 0.5 exactly
        _host.PointerDown(start);
        _host.PointerMove(start + new Vector2(dx, dy), frames: 4);
        Assert.Equal(expected, _gestures.mode);
        if (expected == VideoGestureController.Mode.None) Assert.Equal(0, Seeks);
        _host.PointerUp();
        Assert.Equal(VideoGestureController.Mode.None, _gestures.mode);
    }

    [Fact]
    public void A_drag_across_the_window_seeks_by_seconds_not_milliseconds()
    {
        var before = _player.timeMs;
        // The expected move is (300 − 20) × 100 + 600 = 28 600 ms, near the middle of the range
        // below.
        _host.Drag(new Vector2(100, 500), new Vector2(400, 500), frames: 15);
        _host.Wait(0.2f);
        var moved = _player.timeMs - before;
        // 300 pixels at 100 ms each, less the first frame's 20 pixels that only chose the mode; plus 0.6 s of playing.
        Assert.InRange(moved, 25_000, 31_000);
    }

    [Theory]
    [InlineData(100f, VideoGestureController.Mode.Brightness)]
    [InlineData(400f, VideoGestureController.Mode.Volume)]
    public void A_vertical_drag_sets_brightness_on_the_left_and_volume_on_the_right(float x, VideoGestureController.Mode expected)
    {
        _host.PointerDown(new Vector2(x, 400));
        _host.PointerMove(new Vector2(x, 500), frames: 5);
        Assert.Equal(expected, _gestures.mode);
        _host.PointerUp();
        // From the starting 0.5, a drag of 100 pixels upwards adds between 0.2 and 0.3. A
        // brightness drag must leave the volume exactly as it was.
        if (expected == VideoGestureController.Mode.Volume) Assert.InRange(_player.volume, 0.7f, 0.8f);
        else Assert.Equal(0.5f, _player.volume);
    }

    [Theory]
    [InlineData(1000f, "100%", 0f)]    // dragged up to the limit: no dimming
    [InlineData(-1000f, "0%", 1f)]     // down to the limit: fully dark
    public void Brightness_stops_at_its_limits(float dy, string percent, float opacity)
    {
        _host.PointerDown(new Vector2(100, 480));
        // 1000 pixels is more than the window's height of 960, so the drag goes well beyond either
        // limit. The label and the overlay run opposite ways: 100% is alpha 0, 0% is alpha 1.
        _host.PointerMove(new Vector2(100, 480 + dy), frames: 20);
        Assert.Equal(percent, _gestures.brightness_percent!.text);
        Assert.Equal(opacity, _overlay.color.a, 3);
        _host.PointerUp();
        // The readout outlives the release for a moment and is gone 0.6 s later.
        Assert.True(_gestures.brightness!.activeSelf);
        _host.Wait(0.6f);
        Assert.False(_gestures.brightness.activeSelf);
    }

    [Fact]
    public void Holding_on_the_right_plays_double_speed_and_gives_back_the_chosen_rate()
    {
        // A rate other than 1 is chosen so that falling back to normal speed, instead of to the
        // learner's own rate, would fail the test.
        _player.rate = 1.5f;
        _host.PointerDown(new Vector2(450, 500));
        // The hold has not taken effect at 0.3 s but has by 0.5 s.
        _host.Wait(0.3f);
        Assert.Equal(1.5f, _player.rate);
        _host.Wait(0.2f);
        Assert.Equal(2f, _player.rate);
        Assert.True(_gestures.isDoubleSpeedActive);
        _host.PointerUp();
        Assert.Equal(1.5f, _player.rate);
        // Waits past the half second after which a tap would pause the video.
        _host.Wait(0.6f);
        Assert.True(_player.isPlaying);   // the press was no tap
    }

    [Fact]
    public void Holding_on_the_left_rewinds_in_steps_of_half_a_second()
    {
        // Paused, so that only the rewinding moves the clock.
        _player.Pause();
        var before = _player.timeMs;
        _host.PointerDown(new Vector2(60, 500));
        // The first 0.4 s is the wait before a hold counts; the 0.8 s after it is spent rewinding.
        _host.Wait(0.4f + 0.8f);
        _host.PointerUp();
        var back = before - _player.timeMs;
        Assert.InRange(back, 4_500, 6_500);   // about ten steps of 500 ms in 0.8 s
    }

    [Fact]
    public void A_hold_that_turns_into_a_drag_before_the_wait_never_doubles_the_speed()
    {
        _host.PointerDown(new Vector2(450, 500));
        _host.Wait(0.2f);
        // The 60 pixels pass the drag limit at 0.2 s, before the hold takes effect, so holding on
        // for another 0.5 s must not start double speed.
        _host.PointerMove(new Vector2(450, 560), frames: 3);
        _host.Wait(0.5f);
        Assert.False(_gestures.isDoubleSpeedActive);
        Assert.Equal(1f, _player.rate);
        _host.PointerUp();
    }

    [Theory]
    [InlineData(270f, 480f, 1, true)]     // a single tap in the middle toggles after 0.5 s
    [InlineData(270f, 480f, 2, false)]    // a quick double tap does nothing
    [InlineData(270f, 200f, 1, false)]    // the bottom quarter is the controls'
    [InlineData(60f, 480f, 1, false)]     // outside the middle zone
    [InlineData(270f, 800f, 1, false)]
    public void Taps_pause_only_in_the_middle_zone(float x, float y, int taps, bool pauses)
    {
        for (var i = 0; i < taps; i++) _host.Click(new Vector2(x, y));
        _host.Wait(0.3f);
        // At 0.3 s even a valid tap has not acted, because a second one may still follow and
        // cancel it. By 0.7 s the outcome is settled.
        Assert.True(_player.isPlaying);
        _host.Wait(0.4f);
        Assert.Equal(!pauses, _player.isPlaying);
        Assert.Equal(pauses ? [50L] : [], _vibrator.Calls);
    }

    [Theory]
    [InlineData("button")]   // the bottom bar's play button
    [InlineData("slider")]   // the progress slider pushed and let go
    public void The_play_sign_of_a_tap_pause_goes_when_the_video_plays_again_another_way(string way)
    {
        _host.Click(new Vector2(270, 480));
        _host.Wait(0.7f);
        // Both signs hang under one holder, and it is the holder that must go dark when playback
        // resumes.
        var holder = _gestures.resume!.transform.parent!.gameObject;
        Assert.False(_player.isPlaying);
        Assert.True(holder.activeSelf && _gestures.resume.activeSelf);

        if (way == "button") _player.Play();
        else { _gestures.OnProgressBarPushed(); _gestures.OnProgressBarReleased(); }
        _host.Wait(0.1f);
        Assert.True(_player.isPlaying);
        Assert.False(holder.activeSelf);
        // Looks again later, in case something still pending from the tap brings the sign back.
        _host.Wait(1.5f);
        Assert.False(holder.activeSelf);
    }

    [Fact]
    public void A_quick_drag_that_starts_in_the_middle_is_no_tap()
    {
        // 60 pixels is past the drag limit, so the press becomes a seek even though it is as short
        // as a tap.
        _host.Drag(new Vector2(270, 480), new Vector2(330, 480), frames: 6);   // well under half a second
        _host.Wait(0.8f);
        Assert.True(_player.isPlaying);
    }

    /// <summary>
    /// A step is 0.25. At a limit the rate stays put, yet one vibration is still recorded, with
    /// null where a step that took effect gives 50.
    /// </summary>
    [Theory]
    [InlineData(3f, "up", 3f, null)]
    [InlineData(2.75f, "up", 3f, 50L)]
    [InlineData(0.25f, "down", 0.25f, null)]
    [InlineData(0.5f, "down", 0.25f, 50L)]
    public void Speed_steps_stay_between_a_quarter_and_three(float from, string step, float expected, long? vibration)
    {
        _player.rate = from;
        if (step == "up") _gestures.IncreasePlayBack(); else _gestures.DecreasePlayBack();
        Assert.Equal(expected, _player.rate);
        Assert.Equal([vibration], _vibrator.Calls);
    }

    [Theory]
    [InlineData(595_000, true, 600_000)]    // +30 s near the end stops at the end
    [InlineData(4_000, false, 0)]           // −10 s near the start stops at 0
    [InlineData(60_000, true, 90_000)]
    public void Jumps_stay_inside_the_video(long from, bool forward, long expected)
    {
        _player.Pause();
        _player.Seek(from);
        _host.Wait(0.1f);
        // Clears the positioning seek above; otherwise First would find that one instead of the
        // jump's.
        _player.Calls.Clear();
        if (forward) _gestures.JumpForward(); else _gestures.JumpBackward();
        // From 595 000, adding 30 000 would give 625 000, which is cut to 600 000; from 4 000,
        // going back 10 000 is cut to 0.
        Assert.Equal($"seek {expected}", _player.Calls.First(c => c.StartsWith("seek", StringComparison.Ordinal)));
    }

    [Fact]
    public void Dashes_count_up_within_three_seconds_and_start_again_after()
    {
        _gestures.DashForward();
        _host.Wait(1f);
        _gestures.DashForward();
        _host.Wait(1f);
        _gestures.DashForward();
        _host.Wait(4f);
        _gestures.DashForward();
        _gestures.DashBackward();
        // The third dash comes 2 s after the first and shows 30s; the 4 s pause then starts the
        // count afresh. The last entry is 10s and not 20s because a dash the other way does not
        // add to the forward count.
        Assert.Equal(["10s", "20s", "30s", "10s", "10s"], _gestures.shownDashes);
    }

    /// <summary>
    /// The arrows move 5 s from 60 000 and change the volume by 0.1 from the starting 0.5. Space
    /// gives "play" because the test pauses the video first.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.RightArrow, "seek 65000")]
    [InlineData(KeyCode.LeftArrow, "seek 55000")]
    [InlineData(KeyCode.Space, "play")]
    [InlineData(KeyCode.UpArrow, "volume 0.6")]
    [InlineData(KeyCode.DownArrow, "volume 0.4")]
    public void Desktop_keys_steer_the_player(KeyCode key, string call)
    {
        _player.Pause();   // the clock holds still, so the seek targets are exact
        _player.Seek(60_000);
        _host.Wait(0.1f);
        _player.Calls.Clear();
        _host.Press(key);
        Assert.Contains(call, _player.Calls);
    }
}
