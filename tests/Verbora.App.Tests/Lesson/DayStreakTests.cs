/*
 * Opens the day streak panel directly, without playing a lesson to its end, and checks how it
 * takes an unchanged streak, a new one, a refusal and a reply that is not JSON. Open scripts the
 * reply, activates the panel and calls SyncStreak; each test then lets the host's clock run and
 * reads the labels, vibrations, clips and loaded scenes. The expected times add up over successive
 * waits, so changing one wait moves all the checks after it.
 */
using Verbora.App.Practice;
using Verbora.App.Shell;
using Verbora.App.Tests.Support;
using Verbora.App.UI;
using Verbora.Engine;

namespace Verbora.App.Tests.Lesson;

/// <summary>The day streak panel over the lesson, against replies of every kind.</summary>
public sealed class DayStreakTests : IDisposable
{
    /// <summary>
    /// The two counts differ, so a test can tell if the labels were swapped.
    /// </summary>
    private const string NewStreak = "{\"code\":200,\"status\":\"new-streak\",\"old_streak\":6,\"new_streak\":7}";
    private readonly FakeBackend _backend = new();
    private readonly NullAudioBackend _audio = new();

    public DayStreakTests() => _backend.BodyByPath["/api/courses/details"] = "{\"code\":500}";

    public void Dispose()
    {
        _backend.Dispose();
        // The audio backend is static, so a new one is put in place to keep later tests from
        // playing into this test's record.
        AudioSystem.Backend = new NullAudioBackend();
    }

    /// <summary>
    /// The reply must be scripted before SyncStreak sends its request. The run is handed back
    /// undisposed, and each test takes it into a using variable because the tuple itself cannot be
    /// disposed.
    /// </summary>
    private (LessonRun Run, DayStreak Streak) Open(string reply, int status = 200, bool sound = false)
    {
        _backend.Status = status;
        _backend.BodyByPath["/api/streaks/sync"] = reply;
        AudioSystem.Backend = _audio;
        var run = new LessonRun(_backend.Address, null, "lesson-a");
        PlayerPrefs.SetInt(PrefKeys.SoundEffects, sound ? 1 : 0);
        var panel = run.Lesson.streakCheck!;
        panel.SetActive(true);
        var streak = panel.GetComponent<DayStreak>()!;
        streak.SyncStreak();
        return (run, streak);
    }

    private int Syncs()
    {
        lock (_backend.Requests) return _backend.Requests.Count(r => r.Path == "/api/streaks/sync");
    }

    [Fact]
    public void Same_streak_goes_home_at_once_without_labels_sound_or_vibration()
    {
        var (run, streak) = Open("{\"code\":200,\"status\":\"same-streak\",\"old_streak\":3,\"new_streak\":3}");
        using var _ = run;
        run.Session.Host.Expect(() => run.LoadedScenes.Count == 2, "the home scene");
        Assert.Equal(SceneNames.Menu, run.LoadedScenes[^1]);
        Assert.Empty(run.Session.Vibrator.Calls);
        Assert.DoesNotContain(AppSounds.LevelUp, _audio.PlayedClips);   // the home scene's music may start
    }

    /// <summary>
    /// The sound setting decides only whether the clips play; the vibrations and the timetable are
    /// the same in both rows.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_streak_celebrates_on_its_timetable(bool sound)
    {
        var (run, streak) = Open(NewStreak, sound: sound);
        using var _ = run;
        run.Session.Host.Expect(() => streak.countinue!.activeSelf, "the continue control");
        Assert.Equal(("6", "7"), (streak.old_streak!.text, streak.new_streak!.text));
        // Each null is a vibration recorded without a length.
        Assert.Equal([null], run.Session.Vibrator.Calls);
        // Counted from the continue control: the second vibration has come by 2.2 s, the shine and
        // confetti by 3.6 s, the third vibration by 4.1 s, and the confetti is gone by 7.1 s.
        run.Session.Host.Wait(2.2f);
        Assert.Equal([null, null], run.Session.Vibrator.Calls);
        Assert.Equal(sound ? 2 : 0, _audio.PlayedClips.Count(c => c == AppSounds.LevelUp));
        Assert.False(streak.shine_effect!.activeSelf);
        run.Session.Host.Wait(1.4f);
        Assert.True(streak.shine_effect.activeSelf);
        Assert.NotNull(World.AllObjects().FirstOrDefault(o => o.name == "Confetti"));
        run.Session.Host.Wait(0.5f);
        Assert.Equal([null, null, null], run.Session.Vibrator.Calls);
        run.Session.Host.Wait(3f);
        Assert.Null(World.AllObjects().FirstOrDefault(o => o.name == "Confetti"));   // gone 3 s after it came
    }

    [Theory]
    [InlineData(NewStreak, true)]
    [InlineData("{\"code\":403}", false)]   // no counts, so no captions either
    public void Each_count_has_its_caption_under_it_and_both_captions_share_a_line(string reply, bool shown)
    {
        var (run, streak) = Open(reply);
        using var _ = run;
        run.Session.Host.Expect(() => streak.countinue!.activeSelf, "the continue control");
        // Captions are looked up by their text among all labels, so a hidden one is found too and
        // its visibility can be compared with the row.
        var captions = new[] { (streak.old_streak!, Verbora.App.Scenes.Course.StreakScreen.OldCaption), (streak.new_streak!, Verbora.App.Scenes.Course.StreakScreen.NewCaption) }
            .Select(pair => (pair.Item1, caption: World.AllObjects().Select(o => o.GetComponent<Verbora.Engine.UI.Label>()).FirstOrDefault(l => l?.text == pair.Item2)))
            .ToList();
        Verbora.Engine.UI.UISystem.LayoutIfNeeded();
        foreach (var (number, caption) in captions)
        {
            Assert.NotNull(caption);
            Assert.Equal(shown, caption.gameObject.activeInHierarchy);
            var (n, c) = (number.transform.worldRect, caption.transform.worldRect);
            Assert.Equal(n.center.X, c.center.X, 1);
            // Y grows upwards, so the lower of two labels has the smaller value.
            Assert.True(c.center.Y < n.center.Y, $"\"{caption.text}\" is not under its number");
        }
        Assert.Equal(captions[0].caption!.transform.worldRect.center.Y, captions[1].caption!.transform.worldRect.center.Y, 1);
    }

    [Fact]
    public void Continue_before_the_shine_leaves_and_the_rest_of_the_celebration_never_runs()
    {
        var (run, streak) = Open(NewStreak);
        using var _ = run;
        run.Session.Host.Expect(() => streak.countinue!.activeSelf, "the continue control");
        // One second falls before the second vibration. The 4 s after leaving would cover the rest
        // of the celebration, so the only entry added, 200, belongs to the exit.
        run.Session.Host.Wait(1f);
        streak.SubmitOut();
        run.Session.Host.Wait(4f);
        Assert.Equal(SceneNames.Menu, run.LoadedScenes[^1]);
        Assert.Equal([null, 200L], run.Session.Vibrator.Calls);
    }

    [Fact]
    public void A_refused_sync_still_offers_the_way_home_and_the_back_key_takes_it()
    {
        var (run, streak) = Open("{\"code\":403}");
        using var _ = run;
        run.Session.Host.Expect(() => streak.countinue!.activeSelf, "the continue control");
        // Two seconds is longer than the one-second gap between tries, so a retry would have been
        // counted.
        run.Session.Host.Wait(2f);
        Assert.Equal(1, Syncs());   // a refusal is not asked again
        run.Back();
        run.Session.Host.Step();
        Assert.Equal(SceneNames.Menu, run.LoadedScenes[^1]);
    }

    [Fact]
    public void Failed_syncs_are_tried_every_second_and_show_the_continue_control_after_three()
    {
        var (run, streak) = Open("not json at all");
        using var _ = run;
        run.Session.Host.Expect(() => Syncs() == 2, "the second try");
        // The control stays hidden while a try is left; only the third failure brings it up.
        Assert.False(streak.countinue!.activeSelf);
        run.Session.Host.Expect(() => streak.countinue.activeSelf, "the continue control");
        Assert.Equal(3, Syncs());
    }
}
