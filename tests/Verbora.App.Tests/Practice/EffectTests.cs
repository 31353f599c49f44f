/*
 * Checks which clip and which vibration an effect causes under different stored settings. The
 * constructor puts a recording audio backend in place, loads the practice scene from a fake
 * backend and waits for its question. Each case then writes its settings, plays one effect and
 * compares what was recorded; Dispose puts the shared audio backend back.
 */
using Verbora.App.Shell;
using Verbora.App.Tests.Support;
using Verbora.App.UI;
using Verbora.Engine;
using QA = Verbora.App.Practice.QA;

namespace Verbora.App.Tests.Practice;

/// <summary>The practice's sound and vibration for each effect, under the sound switch and the silencing entries.</summary>
public sealed class EffectTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this still catches the backend that
    /// was set before the test.
    /// </summary>
    private readonly IAudioBackend _previousAudio = AudioSystem.Backend;
    private readonly NullAudioBackend _audio = new();
    private readonly FakeBackend _fake = new() { Body = """{"code":200,"questions":[{"qid":"q","cid":"c","question":"?","answers":["a"],"options":"a"}]}""" };
    private readonly AppSession _app;

    public EffectTests()
    {
        AudioSystem.Backend = _audio;
        _app = new AppSession(_fake.Address);
        Learners.Store("learner", "token");
        _app.Host.LoadScene(SceneNames.QA);
        _app.Host.Expect(() => QA.instance?.question is not null, "the question");
    }

    public void Dispose()
    {
        _app.Dispose();
        _fake.Dispose();
        AudioSystem.Backend = _previousAudio;
    }

    /// <summary>
    /// A null clip means no sound. For vibration, null means one call recorded with null, while -1
    /// means no call: winSet with sounds at 0 plays nothing yet still expects one entry.
    /// </summary>
    [Theory]
    [InlineData(QA.Effect.correct, 1, false, 0, AppSounds.AnswerRight, 100L)]
    [InlineData(QA.Effect.incorrect, 1, false, 0, AppSounds.AnswerWrong, 100L)]
    [InlineData(QA.Effect.winSet, 1, false, 0, AppSounds.StageUp, null)]
    [InlineData(QA.Effect.loseSet, 1, false, 0, AppSounds.LevelDown, null)]
    [InlineData(QA.Effect.correct, 0, false, 0, null, 100L)]        // sound effects off: it still vibrates
    [InlineData(QA.Effect.winSet, 0, false, 0, null, null)]
    [InlineData(QA.Effect.correct, 1, true, 1, AppSounds.AnswerRight, 100L)]
    [InlineData(QA.Effect.correct, 1, true, 0, null, -1L)]          // "effect" present and "audio" 0: nothing at all
    public void Each_effect_plays_its_clip_while_sounds_are_on_and_vibrates(QA.Effect effect, int sounds, bool effectKey, int audio, string? clip, long? vibration)
    {
        PlayerPrefs.SetInt(PrefKeys.SoundEffects, sounds);
        // Both entries are written only for the cases that ask for them, so the others run without
        // this test setting them.
        if (effectKey)
        {
            PlayerPrefs.SetInt(PrefKeys.Effect, 1);
            PlayerPrefs.SetInt(PrefKeys.Audio, audio);
        }
        // Anything played or vibrated while the scene loaded must not count: clips are cleared
        // here, vibrations are skipped by the count taken next.
        _audio.ClearCalls();
        var before = _app.Vibrator.Calls.Count;

        QA.instance!.PlayEffect(effect);

        Assert.Equal(clip is null ? [] : [clip], _audio.PlayedClips);
        var vibrations = _app.Vibrator.Calls.Skip(before).ToList();
        Assert.Equal(vibration == -1 ? [] : [vibration], vibrations);
    }
}
