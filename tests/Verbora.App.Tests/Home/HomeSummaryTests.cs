/*
 * Lands the home screen on summaries from a real embedded server and checks the texts, bars,
 * sounds and vibrations that follow. The server is shared by the class, so each test registers its
 * own learner, while the app run is made anew for each test. A test first puts the learner's state
 * on the server and, where a level change matters, the last seen level in PlayerPrefs. Only then
 * does it call LandOnHome, because the two levels are compared as the summary is shown. After
 * that, At counts seconds from the landing.
 */
using Verbora.App.Shell;
using Verbora.App.UI;
using Verbora.App.Catalogue;
using Verbora.App.Home;
using Verbora.App.Tests.Support;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Tests.Home;

/// <summary>The home screen against the real backend: what a signed-in learner sees, and how level changes play.</summary>
public sealed class HomeSummaryTests : IClassFixture<BackendFixture>, IDisposable
{
    private readonly BackendFixture _backend;
    private readonly HomeRun _run;

    public HomeSummaryTests(BackendFixture backend)
    {
        _backend = backend;
        _run = new HomeRun(backend.Server.Address);
    }

    public void Dispose() => _run.Dispose();

    private MainMenu Menu => _run.Menu;
    private Engine.Hosting.HeadlessHost Host => _run.App.Host;

    /// <summary>Clips played apart from the music.</summary>
    private List<string> Effects() => _run.Played().Where(c => c != AppSounds.MusicLoop).ToList();

    // The numbers beside the bars, as drawn: Persian digits; and no sliver of progress while the stage reads 0 %.
    [Theory]
    [InlineData(1, 0, "۰/۱۰۰", "0%", false)]     // a new learner: nothing shows on the stage bar
    [InlineData(7, 40, "۴۰/۱۶۰", "32%", true)]
    [InlineData(5, 0, "۰/۱۴۰", "0%", false)]     // the first level of a stage
    public async Task The_level_bar_reads_experience_over_the_level_and_an_empty_stage_bar_shows_nothing(int level, int xp, string shown, string percent, bool stageFillShows)
    {
        await HomeRun.SignedInLearner(_backend.Server, "نرگس امینی", level: level, xp: xp);
        _run.LandOnHome("نرگس امینی");
        // The stage bar waits 1.5 s and fills for 0.5 s, so both bars have come to rest by 2.1 s.
        // For level 7 with 40 of 160, the stage runs from 5 to 12: (2 + 0.25) / 7 gives 32 %.
        _run.At(2.1f);

        Assert.Equal(shown, Menu.xpText!.displayText);
        Assert.Equal(percent, Menu.stagePercent!.text);
        // The stage slider starts from a floor above zero, so at 0 % its fill has to be switched
        // off to leave nothing visible. The draw list confirms that no command comes from it.
        var stageFill = Menu.stageSlider!.fillRect!.gameObject.GetComponent<Image>()!;
        Assert.Equal(stageFillShows, stageFill.enabled);
        Assert.Equal(stageFillShows, UIDrawList.Build().commands.ToArray().Any(c => ReferenceEquals(c.source, stageFill)));
    }

    [Fact]
    public async Task A_signed_in_learner_lands_on_home_and_sees_name_level_stage_and_bars_from_the_summary()
    {
        // Level 7 with 40 of 160 experience: a quarter of the level bar; Elementary (5..12) 32.1 % done.
        await HomeRun.SignedInLearner(_backend.Server, "مریم رضایی", level: 7, xp: 40);
        _run.LandOnHome("مریم رضایی");

        Assert.Equal("7", Menu.lvlText!.text);
        Assert.Equal("ابتدایی", Menu.stageTitle!.text);
        Assert.Equal("ابتدایی", Menu.miniStageTitle!.text);
        Assert.Equal("32%", Menu.stagePercent!.text);
        // Neither bar has begun to move at landing: the level bar is empty and the stage bar sits
        // on its floor.
        Assert.Equal(0f, Menu.levelSlider!.fillAmount);
        Assert.Equal(MainMenu.StageBarFloor, Menu.stageSlider!.value);
        Assert.Null(Menu.profile!.texture);

        // The strip against the backend's stages (0, 5, 12, …): Free done, Elementary (7 − 5) ÷ 7 of the way.
        Assert.Equal([1f, 2f / 7f, 0f, 0f, 0f, 0f, 0f, 0f], Menu.stages.Select(s => s.green!.fillAmount), Close);
        // A tick belongs to a finished stage only, so the partly filled Elementary has none.
        Assert.Equal([true, false, false, false, false, false, false, false], Menu.stages.Select(s => s.tick!.activeSelf));

        // The level bar waits 0.3 s, then fills over 0.5 s; the stage bar waits 1.5 s.
        _run.At(0.28f);
        Assert.Equal(0f, Menu.levelSlider.fillAmount);
        _run.At(0.55f);
        // Half of the 0.5 s fill has passed at 0.55 s, so half of 40 / 160 shows.
        Assert.Equal(0.125f, Menu.levelSlider.fillAmount, 2);
        _run.At(0.85f);
        Assert.Equal(0.25f, Menu.levelSlider.fillAmount, 4);
        _run.At(1.45f);
        Assert.Equal(MainMenu.StageBarFloor, Menu.stageSlider.value);
        _run.At(2.05f);
        Assert.Equal(0.321f, Menu.stageSlider.value, 3);

        // The grade row: Free and Elementary reached; Elementary, the current grade, filled as far as the stage bar.
        _run.At(2.5f);
        // A reached grade is recognised by its green background; index 1 is Elementary.
        var row = _run.Grades.gradeItems;
        Assert.Equal([true, true, false, false, false, false, false, false], row.Select(i => i._bg!.color == _run.Grades.green));
        Assert.Equal(0.321f, row[1]._bg!.fillAmount, 3);

        // A first visit only remembers the level.
        Assert.Equal(7, PlayerPrefs.GetInt(MainMenu.LevelKey));
        Assert.Equal(0, _run.LiveCheers());
        Assert.False(Menu.glowingEffect!.activeSelf);
        Assert.Empty(Effects());
        Assert.Empty(_run.App.Vibrator.Calls);

        // Effects leaves the music out, so it is checked on its own voice. Single also fails if
        // two voices hold the track.
        var music = _run.Audio.Voices.Single(v => v.clip?.name == AppSounds.MusicLoop);
        Assert.True(music.isPlaying);
        Assert.True(music.loop);
    }

    [Fact]
    public async Task A_rise_since_the_last_visit_slides_the_number_glows_9_seconds_and_cheers_at_0_2_5_and_4_5_seconds()
    {
        await HomeRun.SignedInLearner(_backend.Server, "سینا", level: 7);
        PlayerPrefs.SetInt(MainMenu.LevelKey, 4);
        _run.LandOnHome("سینا");

        // The old number leaves first; the new one has arrived within half a second.
        Assert.Equal("4", Menu.lvlText!.text);
        // The new level is stored as soon as the summary shows, not when the animation ends, so
        // leaving early does not replay the rise.
        Assert.Equal(7, PlayerPrefs.GetInt(MainMenu.LevelKey));
        Assert.Equal([AppSounds.LevelUp], Effects());
        Assert.True(Menu.glowingEffect!.activeSelf);
        _run.At(0.55f);
        Assert.Equal("7", Menu.lvlText.text);
        Assert.Equal(Menu.black, Menu.lvlText.color);

        // Each cheer lives 3 s: alive [0, 3), [2.5, 5.5), [4.5, 7.5).
        var live = new List<int> { _run.LiveCheers() };
        foreach (var at in new[] { 2.4f, 2.6f, 3.1f, 4.6f, 5.6f, 7.6f })
        {
            _run.At(at);
            live.Add(_run.LiveCheers());
        }
        // Traced: one cheer at landing and at 2.4 s, two at 2.6 s, one at 3.1 s once the first has
        // gone, two at 4.6 s, one at 5.6 s, none at 7.6 s.
        Assert.Equal([1, 1, 2, 1, 2, 1, 0], live);
        // One null entry per cheer; a button press would be recorded with its length instead.
        Assert.Equal(3, _run.App.Vibrator.Calls.Count(c => c is null));

        // 4 → 7 enters Elementary (5): the stage sound follows the grade row at 2.4 s.
        Assert.Equal([AppSounds.LevelUp, AppSounds.StageUp], Effects());

        _run.At(8.9f);
        Assert.True(Menu.glowingEffect.activeSelf);
        _run.At(9.1f);
        Assert.False(Menu.glowingEffect.activeSelf);
    }

    [Fact]
    public async Task A_fall_since_the_last_visit_slides_the_number_down_in_red_with_one_vibration_and_no_cheer()
    {
        await HomeRun.SignedInLearner(_backend.Server, "نگار", level: 7);
        PlayerPrefs.SetInt(MainMenu.LevelKey, 9);
        _run.LandOnHome("نگار");

        Assert.Equal("9", Menu.lvlText!.text);
        // The slide fades the number, so the expected red borrows the label's own alpha and only
        // the hue is compared.
        Assert.Equal(Menu.red.WithAlpha(Menu.lvlText.color.a), Menu.lvlText.color);
        _run.At(0.55f);
        Assert.Equal("7", Menu.lvlText.text);
        Assert.Equal(Menu.red, Menu.lvlText.color);
        Assert.Equal([AppSounds.LevelDown], Effects());
        Assert.Equal([null], _run.App.Vibrator.Calls);
        // In a rise a second cheer would be alive at 3 s, so an unwanted one would be counted
        // here.
        _run.At(3f);
        Assert.Equal(0, _run.LiveCheers());
        Assert.False(Menu.glowingEffect!.activeSelf);
        Assert.Equal(7, PlayerPrefs.GetInt(MainMenu.LevelKey));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(7)]
    public async Task A_first_visit_or_an_unchanged_level_only_stores_the_level(int? stored)
    {
        await HomeRun.SignedInLearner(_backend.Server, "امید", level: 7);
        // A null leaves the key unset, which is the first visit.
        if (stored is { } level) PlayerPrefs.SetInt(MainMenu.LevelKey, level);
        _run.LandOnHome("امید");

        // Five seconds lie past the last cheer's start at 4.5 s but before a glow would end at 9
        // s, so either would still be visible if wrongly started.
        _run.At(5f);
        Assert.Equal("7", Menu.lvlText!.text);
        Assert.Equal(Menu.black, Menu.lvlText.color);
        Assert.Equal(0, _run.LiveCheers());
        Assert.False(Menu.glowingEffect!.activeSelf);
        Assert.Empty(Effects());
        Assert.Empty(_run.App.Vibrator.Calls);
        Assert.Equal(7, PlayerPrefs.GetInt(MainMenu.LevelKey));
    }

    [Fact]
    public async Task Idle_days_show_the_notice_after_1_3_seconds_and_reading_it_turns_the_bars_red_and_refreshes_once()
    {
        // Last practice five days ago: four idle days, the last two cost a level each (7 → 5).
        var phone = await HomeRun.SignedInLearner(_backend.Server, "پویا", level: 7);
        var admin = HomeRun.Admin(_backend.Server);
        // The date counts back from the server's own today, so the number of idle days does not
        // hang on this machine's clock.
        await admin.SetLastActiveDateAsync(phone, admin.Today.AddDays(-5));
        // The device remembers 7 while the summary will bring 5, so the loss also counts as a fall
        // in level.
        PlayerPrefs.SetInt(MainMenu.LevelKey, 7);
        _run.LandOnHome("پویا");

        _run.At(1.25f);
        Assert.False(Menu.xpReduction!.activeSelf);
        _run.At(1.35f);
        Assert.True(Menu.xpReduction.activeSelf);
        Assert.Equal(" به خاطر اینکه 4روز  تمرین نداشتی ازت 2 level کم شده ", Menu.xpReductionTXT!.text);
        _run.At(1.6f);
        Assert.Equal("5", Menu.lvlText!.text);

        Host.Click(Menu.xpReduction.FindChild("Ok")!);
        Assert.False(Menu.xpReduction.activeSelf);
        Assert.Equal(Menu.red, Menu.levelSlider!.color);
        Assert.Equal(Menu.red, Menu.stageSlider!.fillRect!.gameObject.GetComponent<Image>()!.color);
        // The first summary is the landing's; the second comes from pressing Ok.
        Host.Expect(() => _run.SummariesShown() == 2, "the summary fetched again");
        Assert.Equal([AppSounds.LevelDown, AppSounds.LevelDown], Effects());

        // The loss was reported once: the refreshed summary brings no second notice.
        Host.Wait(2f);
        // The notice waits 1.3 s after a summary, so 2 s are enough for a second one to have
        // appeared.
        Assert.False(Menu.xpReduction.activeSelf);
        Assert.Equal("5", Menu.lvlText.text);
    }

    [Fact]
    public async Task Practice_asks_to_watch_an_unwatched_lesson_first_and_opens_the_catalogue_on_it()
    {
        var phone = await HomeRun.SignedInLearner(_backend.Server, "رها", level: 3);
        var admin = HomeRun.Admin(_backend.Server);
        // The lesson carries number 3, the same as the learner's level, so Practice asks about
        // this one.
        await admin.UpsertCourseAsync("lesson-3", 3, "Free");
        _run.LandOnHome("رها");

        Host.Click(Menu.playButton!.gameObject);
        // The button stays locked while the answer is on its way, so a second press cannot start
        // another request; it is free again once the prompt shows.
        Assert.False(Menu.playButton.interactable);
        Host.Expect(() => Menu.askToWatchContent!.activeSelf, "the watch prompt");
        Assert.True(Menu.playButton.interactable);
        Assert.Equal(" ویدیوی درس 3 تو قسمت آموزش رو تماشا کردی؟ ", Menu.courseNeedToWatchTXT!.text);
        Assert.Equal("lesson-3", Menu.courseNeedToWatchCID);
        Assert.Equal([ButtonClickHapticDefault, MainMenu.WatchPromptVibration], _run.App.Vibrator.Calls);

        Host.Click(Menu.askToWatchContent!.FindChild("ShowCourse")!);
        Assert.False(Menu.askToWatchContent.activeSelf);
        Assert.True(Menu.courseLists!.activeSelf);
        Assert.Equal("lesson-3", ListCourses.instance!.targetCID);
        Host.Click(Menu.courseLists.FindChild("Back")!);
        Assert.False(Menu.courseLists.activeSelf);
        // Going back clears the target, so the next opening of the catalogue is not still tied to
        // this lesson.
        Assert.Equal("", ListCourses.instance.targetCID);

        // Once watched, the same button goes straight to the practice.
        await admin.MarkWatchedAsync(phone, "lesson-3");
        // The home is not loaded again after the lesson is marked, so this press has to get the
        // new state from the server.
        Host.Click(Menu.playButton.gameObject);
        Host.Expect(() => SceneManager.GetActiveScene().name == SceneNames.QA, "the practice scene");
    }

    /// <summary>
    /// Length in milliseconds that a plain button press leaves in the vibrator's calls.
    /// </summary>
    private const long ButtonClickHapticDefault = 50;

    /// <summary>
    /// Fills are computed as floats along different paths, so fractions such as 2 / 7 are compared
    /// within 0.001 rather than exactly.
    /// </summary>
    private static readonly FloatComparer Close = new();

    private sealed class FloatComparer : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-3f;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code; a constant is the
        /// simple way to guarantee that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
