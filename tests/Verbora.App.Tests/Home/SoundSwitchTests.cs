/*
 * Presses the music, sound effects and cheer switches on the settings screen and checks the stored
 * value, the picture shown and the state of the music voice. A fake backend answers with one fixed
 * summary, so no learner has to exist. A test stores its PlayerPrefs values first, lands on the
 * home, opens the settings from the bottom bar and presses rows by name. The helpers look up live
 * screen objects, so they work only after the landing.
 */
using Verbora.App.UI;
using Verbora.App.Home;
using Verbora.App.Tests.Support;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Tests.Home;

/// <summary>The settings screen's three switches, what they store and what the music does.</summary>
public sealed class SoundSwitchTests : IDisposable
{
    private static readonly string[] Keys = [SoundSwitches.Music, SoundSwitches.SoundEffects, SoundSwitches.CheerEffects];

    /// <summary>
    /// Field initialisers run before the constructor body, so the address is ready when HomeRun is
    /// built.
    /// </summary>
    private readonly FakeBackend _fake = new() { Body = FakeSummary.Json() };
    private readonly HomeRun _run;

    public SoundSwitchTests()
    {
        _run = new HomeRun(_fake.Address);
        // A minute-long clip keeps the 4 s advance in the music test inside the track, short of
        // its loop point.
        _run.Audio.DefaultClipLength = 60;
        Learners.Store("learner", "token");
    }

    /// <summary>
    /// The app goes first, so it never runs on without the backend it talks to.
    /// </summary>
    public void Dispose()
    {
        _run.Dispose();
        _fake.Dispose();
    }

    /// <summary>
    /// The settings start out inactive, and the switch test reaches a toggle before opening them,
    /// so inactive objects are searched too.
    /// </summary>
    private Settings Screen => GameObject.FindFirstObjectByType<Settings>(includeInactive: true)!;

    /// <summary>
    /// Null while no voice holds the track; two voices holding it would throw.
    /// </summary>
    private NullAudioVoice? MusicVoice => _run.Audio.Voices.SingleOrDefault(v => v.clip?.name == AppSounds.MusicLoop);

    private void OpenSettings() => _run.App.Host.Click(_run.Menu.gameObject.FindChild("BottomBar")!.FindChild("Settings")!);

    private void Press(string row) => _run.App.Host.Click(Screen.gameObject.FindChild(row)!);

    private Image Toggle(string key) => key switch
    {
        SoundSwitches.Music => Screen.musicToggle!,
        SoundSwitches.SoundEffects => Screen.soundEffectsToggle!,
        _ => Screen.cheerEffectsToggle!,
    };

    [Theory]
    [InlineData(SoundSwitches.Music, "Music", 1, 0)]
    [InlineData(SoundSwitches.Music, "Music", 0, 1)]
    [InlineData(SoundSwitches.Music, "Music", 2, 2)]
    [InlineData(SoundSwitches.SoundEffects, "SoundEffects", 1, 0)]
    [InlineData(SoundSwitches.SoundEffects, "SoundEffects", 2, 2)]
    [InlineData(SoundSwitches.CheerEffects, "CheerEffects", 0, 1)]
    [InlineData(SoundSwitches.CheerEffects, "CheerEffects", 2, 2)]
    public void A_switch_shows_and_flips_a_stored_1_or_0_and_leaves_any_other_value_alone(string key, string row, int stored, int afterPress)
    {
        // The other two switches are stored as 1, so only the tested key differs between rows.
        foreach (var k in Keys) PlayerPrefs.SetInt(k, k == key ? stored : 1);
        _run.LandOnHome(FakeSummary.Name);
        // A picture of the test's own shows whether the screen touched the switch at all.
        var untouched = Sprite.Whole(new Texture2D(1, 1));
        Toggle(key).sprite = untouched;

        OpenSettings();
        // A stored 1 shows on, off, on across the two presses, while a stored 2 keeps the test's
        // own picture throughout.
        Assert.Same(Picture(stored, untouched), Toggle(key).sprite);

        Press(row);
        Assert.Equal(afterPress, PlayerPrefs.GetInt(key));
        Assert.Same(Picture(afterPress, untouched), Toggle(key).sprite);
        Assert.Contains(50L, _run.App.Vibrator.Calls);

        Press(row);
        Assert.Equal(stored, PlayerPrefs.GetInt(key));
        Assert.Same(Picture(stored, untouched), Toggle(key).sprite);

        // Saved at once: a fresh read of the store sees the value.
        PlayerPrefs.Reset();
        Assert.Equal(stored, PlayerPrefs.GetInt(key));
    }

    private Sprite Picture(int value, Sprite untouched) => value switch
    {
        1 => Screen.toggleOn!,
        0 => Screen.toggleOff!,
        _ => untouched,
    };

    [Fact]
    public void Music_off_stops_the_track_at_once_and_on_restarts_it_from_the_beginning()
    {
        _run.LandOnHome(FakeSummary.Name);
        var music = MusicVoice!;
        Assert.True(music.isPlaying);
        // Moving the device 4 s into the track makes a restart distinguishable from resuming where
        // it stopped.
        _run.Audio.Advance(4);
        Assert.True(music.time >= 4f);

        OpenSettings();
        Press("Music");
        Assert.False(music.isPlaying);

        Press("Music");
        Assert.True(music.isPlaying);
        Assert.True(music.loop);
        Assert.Equal(0f, _run.Audio.Calls.Last(c => c.Voice == music.id && c.Operation == "Play").Value);
        // The small range allows for the frames stepped since the press.
        Assert.InRange(music.time, 0f, 0.05f);
    }

    [Fact]
    public void A_stored_music_value_of_2_keeps_the_music_silent_whatever_is_pressed()
    {
        PlayerPrefs.SetInt(SoundSwitches.SoundEffects, 1);
        PlayerPrefs.SetInt(SoundSwitches.Music, 2);
        _run.LandOnHome(FakeSummary.Name);
        OpenSettings();
        Press("Music");
        Press("Music");
        Assert.Equal(2, PlayerPrefs.GetInt(SoundSwitches.Music));
        Assert.DoesNotContain(AppSounds.MusicLoop, _run.Played());
        // The voice may not exist at all when the music never started, and that counts as silent.
        Assert.False(MusicVoice?.isPlaying ?? false);
    }

    [Fact]
    public void A_first_run_turns_every_sound_on_and_saves_it()
    {
        _run.LandOnHome(FakeSummary.Name);
        OpenSettings();
        Assert.All(Keys, k => Assert.Same(Screen.toggleOn, Toggle(k).sprite));
        PlayerPrefs.Reset();
        Assert.All(Keys, k => Assert.Equal(1, PlayerPrefs.GetInt(k)));
    }

    [Fact]
    public void Pressing_the_cheer_switch_with_no_stored_value_turns_it_on()
    {
        _run.LandOnHome(FakeSummary.Name);
        OpenSettings();
        // The key is deleted only now because landing on a first run stores 1 for each switch. The
        // press then treats the missing value as off and flips it to 1.
        PlayerPrefs.DeleteKey(SoundSwitches.CheerEffects);
        Press("CheerEffects");
        Assert.Equal(1, PlayerPrefs.GetInt(SoundSwitches.CheerEffects));
        Assert.Same(Screen.toggleOn, Screen.cheerEffectsToggle!.sprite);
    }

    [Fact]
    public void With_sound_effects_off_a_level_change_is_silent_but_still_vibrates()
    {
        foreach (var k in Keys) PlayerPrefs.SetInt(k, 1);
        PlayerPrefs.SetInt(SoundSwitches.SoundEffects, 0);
        PlayerPrefs.SetInt(MainMenu.LevelKey, 9);
        _run.LandOnHome(FakeSummary.Name);
        // The fake summary says level 7 against the stored 9, so this is a fall. Only the music
        // plays, yet the one vibration of a fall still comes.
        Assert.Equal([AppSounds.MusicLoop], _run.Played());
        Assert.Equal([null], _run.App.Vibrator.Calls);
    }
}
