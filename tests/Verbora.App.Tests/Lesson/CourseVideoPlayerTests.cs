/*
 * Runs the course scene's video lesson in a headless session and checks what the learner sees,
 * what PlayerPrefs keeps and what reaches the server. The first class plays against the shared
 * LessonBackend and asks that same backend whether the learner still needs to watch. The second
 * uses a FakeBackend with scripted replies, so tries can be counted from its recorded requests. A
 * test normally calls WaitPlaying before it touches the player, then acts, then steps, waits or
 * uses Expect, because scene loads and replies only show once frames have run.
 */
using System.Text.Json;
using Verbora.App.Account;
using Verbora.App.Lesson;
using Verbora.App.Practice;
using Verbora.App.Shell;
using Verbora.App.Tests.Support;
using Verbora.Engine;

namespace Verbora.App.Tests.Lesson;

/// <summary>The video lesson against the real backend: opening, resuming, leaving, finishing and the streak after it.</summary>
public sealed class CourseVideoPlayerTests(LessonBackend backend) : IClassFixture<LessonBackend>
{
    /// <summary>
    /// The caller owns the run and must dispose it. The server object goes in beside its address
    /// here; the failure tests, which have only a fake, pass null in its place.
    /// </summary>
    private LessonRun Run(string cid = "lesson-a", bool downloaded = false, int? resumeSeconds = null) =>
        new(backend.Server.Address, backend.Server, cid, downloaded, resumeSeconds);

    /// <summary>
    /// Asks the backend as the run's own learner instead of reading the lesson's state, so a change
    /// from true to false shows that the finish report was really counted.
    /// </summary>
    private bool NeedsToWatch(LessonRun run) =>
        Learners.Post(backend.Server, "/api/home/watched", new { run.Learner.uid, run.Learner.token }).GetProperty("need-to-watch").GetBoolean();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_lesson_left_at_02_05_starts_at_second_125_from_the_file_or_the_stream(bool downloaded)
    {
        using var run = Run(downloaded: downloaded, resumeSeconds: 125);
        run.WaitPlaying();

        var open = run.Player!.Calls[1];   // after the close of whatever the player held
        // The pattern leaves the port and all that follows "expires=" open, and pins the path and
        // the paused start. A downloaded file starts by itself instead, so the two sources are
        // opened differently but must reach the same second.
        if (downloaded) Assert.Equal($"open {CourseVideoPlayer.GetCourseFile("lesson-a")} autostart", open);
        else Assert.Matches("^open http://127\\.0\\.0\\.1:\\d+/media/lessons/lesson-a\\?expires=.* paused$", open);
        // The stored position is in seconds and the player counts milliseconds: 125 × 1000 =
        // 125000.
        Assert.Contains("seek 125000", run.Player.Calls);
        Assert.Equal(downloaded, run.Lesson.fromLocal);
        run.Session.Host.Wait(1f);
        // One second of playing from 125 000 ms gives about 126 000; the range leaves half a
        // second either way for frames spent while starting.
        Assert.InRange(run.Player.timeMs, 125_500, 126_500);
        Assert.Equal("07:54", run.Lesson.timerText!.text);   // 600 s − 126 s
        Assert.True(run.Lesson.videoPanel!.activeSelf);
    }

    [Fact]
    public void A_resume_position_past_the_end_starts_from_the_beginning()
    {
        // 700 s lies beyond the 600 s video. The position is dropped altogether: no seek is made,
        // neither to 0 nor to the end.
        using var run = Run(resumeSeconds: 700);
        run.WaitPlaying();
        Assert.DoesNotContain(run.Player!.Calls, c => c.StartsWith("seek", StringComparison.Ordinal));
        Assert.InRange(run.Player.timeMs, 0, 1000);
    }

    [Fact]
    public void The_back_key_before_the_end_stores_the_position_and_returns_without_a_report()
    {
        using var run = Run();
        run.WaitPlaying();
        // With half a second of playing after it, the clock stands near 42 800 ms when the lesson
        // is left. The stored 42 therefore shows that part seconds are cut off; rounding would
        // give 43.
        run.Player!.Seek(42_300);
        run.Session.Host.Wait(0.5f);

        run.Lesson.Exit();
        run.Lesson.Exit();   // twice in one frame: one scene load
        run.Session.Host.Step();

        Assert.Equal(42, PlayerPrefs.GetInt("lesson-a"));
        // The list starts with the course scene itself, so one exit makes two entries and a second
        // exit that got through would make three.
        Assert.Equal([SceneNames.Course, SceneNames.Menu], run.LoadedScenes);
        Assert.True(NeedsToWatch(run));
    }

    [Fact]
    public void The_back_key_after_the_end_reports_once_then_the_streak_leads_to_the_catalogue()
    {
        using var run = Run();
        run.WaitPlaying();
        run.PlayToEnd();
        // Reaching the end sends nothing by itself; the report waits for the back key.
        Assert.True(NeedsToWatch(run));

        run.Back();
        // The flag is up straight after the key press, before another frame runs, and this is what
        // a second press meets.
        Assert.True(run.Lesson.syncing);
        run.Session.Host.Expect(() => run.Lesson.streakCheck!.activeSelf, "the streak panel");
        var streak = run.Lesson.streakCheck!.GetComponent<DayStreak>()!;
        run.Session.Host.Expect(() => streak.countinue!.activeSelf, "the continue control");
        // The panel opens only after the report, so by now the backend has counted the lesson.
        Assert.False(NeedsToWatch(run));
        Assert.Equal("0", streak.old_streak!.text);
        Assert.Equal("1", streak.new_streak!.text);
        run.Back();   // the second press: the report is not sent again, the panel's continue takes it
        run.Session.Host.Expect(() => run.LoadedScenes.Count == 2, "the home scene");
        Assert.Equal(SceneNames.Menu, run.LoadedScenes[^1]);
        Assert.True(SceneRefrences.instance!.courses!.activeSelf);   // back where the catalogue shows
        Assert.False(PlayerPrefs.HasKey("lesson-a"));                // finished: no resume position was stored
    }

    [Fact]
    public void A_jump_past_the_end_of_a_stream_ends_it_with_both_play_signs_and_the_back_key_reports()
    {
        using var run = Run();
        run.WaitPlaying();
        var gestures = run.Lesson.GetComponent<VideoGestureController>()!;
        // Found by its own name and its parent's, so renaming "Icon" or "PlayPause" in the scene
        // breaks this lookup.
        var button = World.AllObjects().First(o => o.name == "Icon" && o.transform.parent?.gameObject.name == "PlayPause").GetComponent<Verbora.Engine.UI.Image>()!;
        // 581 s is 19 s before the end, so the 30 s step of JumpForward runs past it.
        run.Player!.Seek(581_000);
        run.Session.Host.Wait(0.2f);
        run.Session.Host.Press(KeyCode.Space);
        run.Session.Host.Press(KeyCode.Space);   // resumed: the middle shows the pause sign for a moment
        gestures.JumpForward();

        run.Session.Host.Wait(1.5f);
        Assert.True(run.Player.isFinished);
        Assert.Equal("00:00", run.Lesson.timerText!.text);
        // The pause sign left by the second key press must give way to the play sign once the
        // stream ends, both in the middle and on the bottom bar.
        Assert.False(gestures.pause!.activeSelf);
        Assert.True(gestures.resume!.activeSelf);
        Assert.Same(Verbora.App.Scenes.Course.LessonIcons.Play, button.sprite);
        run.Back();
        run.Session.Host.Expect(() => run.Lesson.streakCheck!.activeSelf, "the streak panel");
    }

    [Fact]
    public void With_auto_rewind_the_end_replays_and_the_back_key_then_stores_and_reports()
    {
        using var run = Run();
        run.WaitPlaying();
        run.Lesson.autoRewind!.isOn = true;
        run.PlayToEnd();
        run.Session.Host.Wait(0.5f);
        Assert.True(run.Player!.isPlaying);
        // The lower bound of 1 rules out a clock stuck at 0, and the upper one shows that the
        // replay began at the start.
        Assert.InRange(run.Player.timeMs, 1, 1500);

        run.Session.Host.Wait(2f);
        run.Back();
        // About 0.5 s and 2 s of replay make 2.5 s, stored as 2. Unlike a plain finish, this exit
        // does both things: it keeps a position, since the video is partway again, and still
        // reports the end reached before.
        Assert.Equal(2, PlayerPrefs.GetInt("lesson-a"));
        run.Session.Host.Expect(() => run.Lesson.streakCheck!.activeSelf, "the streak panel");
        Assert.False(NeedsToWatch(run));
    }

    /// <summary>
    /// Only a stall of a downloaded file stays hidden; a seek shows the indicator for either
    /// source.
    /// </summary>
    [Theory]
    [InlineData(true, "stall", false)]
    [InlineData(false, "stall", true)]
    [InlineData(true, "seek", true)]
    [InlineData(false, "seek", true)]
    public void The_busy_indicator_shows_for_a_buffering_stream_and_any_seek(bool downloaded, string what, bool shown)
    {
        using var run = Run(downloaded: downloaded);
        run.WaitPlaying();
        Assert.False(run.Lesson.bufferFetching!.activeSelf);
        if (what == "stall") run.Player!.BeginStall(); else run.Player!.Seek(90_000);
        run.Session.Host.Step();
        Assert.Equal(shown, run.Lesson.bufferFetching.activeSelf);
        // A stall lasts until it is ended here, while the seek finishes by itself during the wait.
        if (what == "stall") run.Player.EndStall();
        run.Session.Host.Wait(0.2f);
        Assert.False(run.Lesson.bufferFetching.activeSelf);
    }

    [Fact]
    public void A_lesson_without_a_video_shows_a_notice_and_the_back_key_still_leaves()
    {
        using var run = Run(cid: "lesson-b");
        // Waits for the notice and not for playing, because this lesson never starts to play.
        run.Session.Host.Expect(() => Notices().Contains(CourseVideoPlayer.PlaybackFailedNotice), "the notice");
        run.Back();
        run.Session.Host.Step();
        Assert.Equal(SceneNames.Menu, run.LoadedScenes[^1]);
        Assert.False(PlayerPrefs.HasKey("lesson-b"));
    }

    [Fact]
    public void The_bars_fade_while_the_lesson_plays_untouched_and_come_back_at_a_touch_or_a_pause()
    {
        using var run = Run();
        run.WaitPlaying();
        var chrome = run.Lesson.GetComponent<LessonChrome>()!;
        run.Session.Host.Wait(2.5f);
        // The bars are still full after 2.5 s untouched and gone by 3.5 s. Gone means alpha 0 and
        // no raycasts blocked, so an unseen button cannot take a click.
        Assert.Equal(1f, chrome.bars[0].alpha);
        run.Session.Host.Wait(1f);
        Assert.All(chrome.bars, b => Assert.True(b.alpha == 0 && !b.blocksRaycasts));

        run.Session.Host.PointerDown(new System.Numerics.Vector2(270, 100));
        run.Session.Host.PointerUp();
        run.Session.Host.Wait(0.3f);
        Assert.All(chrome.bars, b => Assert.True(b.alpha == 1 && b.blocksRaycasts));
        Assert.True(run.Player!.isPlaying);   // the touch in the band's place only brought the bars back

        run.Player.Pause();
        // Five seconds is longer than the fade needed above, so bars that are still full show that
        // a paused video keeps them.
        run.Session.Host.Wait(5f);
        Assert.Equal(1f, chrome.bars[1].alpha);
    }

    [Theory]
    [InlineData(3.1f, false)]   // fading out: still more than half there
    [InlineData(3.5f, true)]    // faded: the first click only brings the bars back, the next one, mid-fade, acts
    public void A_partly_visible_back_button_takes_the_click(float untouched, bool firstBringsBack)
    {
        using var run = Run();
        run.WaitPlaying();
        var chrome = run.Lesson.GetComponent<LessonChrome>()!;
        var back = World.AllObjects().First(o => o.name == "Back" && o.transform.parent?.gameObject.name == "TopBar");
        run.Session.Host.Wait(untouched);
        if (firstBringsBack)
        {
            run.Session.Host.Click(back);
            // Only the course scene is in the list, so the click on the faded button did not act
            // as Back.
            Assert.Single(run.LoadedScenes);
            run.Session.Host.Wait(0.1f);
        }
        // Both rows must arrive here in mid-fade, the first fading out and the second fading in;
        // otherwise the click below would not test a partly visible button.
        Assert.InRange(chrome.bars[0].alpha, 0.2f, 0.8f);

        run.Session.Host.Click(back);
        run.Session.Host.Step();
        Assert.Equal([SceneNames.Course, SceneNames.Menu], run.LoadedScenes);
    }

    [Theory]
    [InlineData("TopBar")]
    [InlineData("Controls")]
    public void The_bars_labels_sit_on_an_opaque_backdrop_so_the_videos_own_texts_never_show_under_them(string barName)
    {
        using var run = Run();
        run.WaitPlaying();
        // The rectangles read below are only right once pending layout has been worked out.
        Verbora.Engine.UI.UISystem.LayoutIfNeeded();
        var bar = World.AllObjects().First(o => o.name == barName && o.activeInHierarchy);
        Assert.Equal(1f, bar.GetComponent<Verbora.Engine.UI.Image>()!.color.a);
        var labels = bar.GetComponentsInChildren<Verbora.Engine.UI.Label>().Where(l => l.gameObject.activeInHierarchy && l.text.Length > 0).ToList();
        // Assert.All passes on an empty list, so this line keeps the check from passing with no
        // labels at all.
        Assert.NotEmpty(labels);
        Assert.All(labels, l => Assert.True(bar.transform.worldRect.Contains(l.transform.worldRect.center), $"\"{l.text}\" outside {barName}"));
    }

    /// <summary>
    /// Gathers the text of every pop-up in the world, skipping objects without a PopObject or a
    /// message. It is internal because the failure tests read notices through it too.
    /// </summary>
    internal static List<string> Notices() =>
        World.AllObjects().Select(o => o.GetComponent<PopObject>()).Where(p => p?.message is not null).Select(p => p!.message!.text).ToList();
}

/// <summary>The lesson against a backend that fails on purpose: details and finish report.</summary>
public sealed class LessonFailureTests : IDisposable
{
    private readonly FakeBackend _backend = new();

    /// <summary>
    /// "course-index" holds a letter on purpose, so the tests that use this reply also run with a
    /// course number that cannot be read.
    /// </summary>
    private static readonly string Details = JsonSerializer.Serialize(new
    {
        code = 200,
        course = new Dictionary<string, object> { ["cid"] = "lesson-a", ["type"] = "full", ["course-index"] = "x", ["stage"] = "Free", ["video-url"] = "http://127.0.0.1:9/v.mp4" },
    });

    public void Dispose() => _backend.Dispose();

    private int Sent(string path)
    {
        // Requests may still be arriving while the test counts, so the list is read under its
        // lock.
        lock (_backend.Requests) return _backend.Requests.Count(r => r.Path == path);
    }

    /// <summary>
    /// A reply can arrive with status 200 and code 200 and still fail: an unknown stage is treated
    /// like a server error and goes through the same three tries.
    /// </summary>
    [Theory]
    [InlineData(500, "{\"code\":500}")]
    [InlineData(200, "{\"code\":200,\"course\":{\"cid\":\"lesson-a\",\"stage\":\"Kindergarten\"}}")]   // a stage that names none
    public void Failed_details_are_asked_three_times_then_a_notice_and_the_home_scene(int status, string body)
    {
        _backend.Status = status;
        _backend.Body = body;
        using var run = new LessonRun(_backend.Address, null, "lesson-a");
        // Three tries take longer than one reply, hence the raised frame limit.
        run.Session.Host.Expect(() => run.LoadedScenes.Count == 2, "the home scene", maxFrames: 600);
        Assert.Equal(3, Sent("/api/courses/details"));
        Assert.Contains(Course.DetailsFailedNotice, CourseVideoPlayerTests.Notices());
    }

    [Fact]
    public void A_details_reply_with_no_number_gives_index_0()
    {
        _backend.BodyByPath["/api/courses/details"] = Details;
        using var run = new LessonRun(_backend.Address, null, "lesson-a");
        run.WaitPlaying();
        // The unreadable "x" becomes 0 and does not fail the details, so the lesson still plays.
        Assert.Equal(0, Course.instance!.course!.index);
        Assert.Equal(Verbora.App.Catalogue.ListCourses.Stages.Free, Course.instance.course.stage);
    }

    [Fact]
    public void A_refused_finish_report_is_tried_three_times_then_a_notice_and_a_way_out()
    {
        _backend.BodyByPath["/api/courses/details"] = Details;
        _backend.BodyByPath["/api/courses/submit-result"] = "{\"code\":503}";
        using var run = new LessonRun(_backend.Address, null, "lesson-a");
        run.WaitPlaying();
        run.PlayToEnd();
        run.Back();
        run.Back();   // while the report is under way: nothing more is sent
        run.Session.Host.Expect(() => run.Lesson.reportFailed, "the report given up", maxFrames: 1200);

        // Back was pressed twice, yet there are three requests and not six: they are the tries of
        // a single report.
        Assert.Equal(3, Sent("/api/courses/submit-result"));
        Assert.Contains(CourseVideoPlayer.ReportFailedNotice, CourseVideoPlayerTests.Notices());
        Assert.True(run.Lesson.leaveControl!.activeSelf);
        Assert.False(run.Player!.isPlaying);
        // With the report given up, the same key now leaves the lesson instead of sending again.
        run.Back();
        run.Session.Host.Step();
        Assert.Equal(SceneNames.Menu, run.LoadedScenes[^1]);
    }

    [Fact]
    public void A_report_accepted_at_the_second_try_counts_once_and_shows_the_streak()
    {
        _backend.BodyByPath["/api/courses/details"] = Details;
        // The replies are used in order: the first try is refused, the second accepted.
        _backend.RepliesByPath["/api/courses/submit-result"] = new(["{\"code\":503}", "{\"code\":200}"]);
        _backend.BodyByPath["/api/streaks/sync"] = "{\"code\":200,\"status\":\"new-streak\",\"old_streak\":4,\"new_streak\":5}";
        using var run = new LessonRun(_backend.Address, null, "lesson-a");
        run.WaitPlaying();
        run.PlayToEnd();
        run.Back();
        run.Session.Host.Expect(() => run.Lesson.streakCheck!.activeSelf, "the streak panel", maxFrames: 600);
        var streak = run.Lesson.streakCheck!.GetComponent<DayStreak>()!;
        run.Session.Host.Expect(() => streak.new_streak!.text == "5", "the streak's reply");
        // Leaves time for a stray extra try to show up before the requests are counted.
        run.Session.Host.Wait(3f);
        Assert.Equal(2, Sent("/api/courses/submit-result"));
        Assert.Equal(1, Sent("/api/streaks/sync"));
        Assert.False(run.Lesson.reportFailed);
    }
}
