/*
 * Exercises the silent audio backend: how clips get a length, how voices move through them and
 * which calls are recorded. The constructor installs a fresh backend in the static
 * AudioSystem.Backend and Dispose puts the earlier one back. Time passes only when a test calls
 * Advance or Update, so positions can be checked without real waiting.
 */
namespace Verbora.Engine.Tests.Audio;

public sealed class NullAudioBackendTests : IDisposable
{
    /// <summary>
    /// Read by the field initializer, which runs before the constructor body replaces the backend.
    /// </summary>
    private readonly IAudioBackend _previous = AudioSystem.Backend;
    private readonly NullAudioBackend _audio = new() { DefaultClipLength = 3f };

    public NullAudioBackendTests() => AudioSystem.Backend = _audio;

    public void Dispose() => AudioSystem.Backend = _previous;

    [Theory]
    [InlineData("cheer.wav", 0.5f)]
    [InlineData("voice.mp3", 3f)]
    [InlineData("music.ogg", 3f)]
    public void Clips_get_their_length_from_a_wave_header_or_the_default(string name, float length)
    {
        // Only the .wav row has a real header, giving 0.5 s; the other rows carry three arbitrary
        // bytes and fall back to DefaultClipLength.
        var clip = AudioClip.FromBytes(name.EndsWith(".wav") ? Wav.Silence(0.5f) : [1, 2, 3], name);
        Assert.NotNull(clip);
        Assert.Equal(length, clip.length, 3);
        Assert.Equal(Path.GetFileNameWithoutExtension(name), clip.name);
    }

    [Theory]
    [InlineData(new byte[0], "empty.mp3")]
    [InlineData(new byte[] { 1, 2, 3 }, "broken.wav")]
    [InlineData(new byte[] { 1, 2, 3 }, "page.html")]
    public void Bytes_that_are_not_a_sound_give_no_clip(byte[] data, string name)
    {
        Assert.Null(AudioClip.FromBytes(data, name));
    }

    [Fact]
    public void Playback_moves_only_with_the_clock_and_ends_or_wraps_at_the_clip_end()
    {
        var clip = AudioClip.FromBytes(Wav.Silence(1f), "tick.wav")!;
        using var voice = _audio.CreateVoice();

        voice.Play(clip, 0.25f);
        Assert.True(voice.isPlaying);
        Assert.Equal(0.25f, voice.time);

        _audio.Advance(0.5f);
        Assert.Equal(0.75f, voice.time, 3);

        voice.Pause();
        _audio.Advance(10f);
        Assert.False(voice.isPlaying);
        Assert.Equal(0.75f, voice.time, 3);

        voice.Resume();
        // Update moves the clock as Advance does: 0.75 + 0.5 passes the 1 s end, so the voice
        // stops and its time returns to 0.
        _audio.Update(0.5f);
        Assert.False(voice.isPlaying);
        Assert.Equal(0f, voice.time);

        voice.loop = true;
        voice.Play(clip);
        // With loop set, 1.25 s into a 1 s clip wraps to 0.25 instead of stopping.
        _audio.Advance(1.25f);
        Assert.True(voice.isPlaying);
        Assert.Equal(0.25f, voice.time, 3);
    }

    [Fact]
    public void Calls_are_recorded_per_voice_with_their_clip_and_value()
    {
        var music = AudioClip.FromBytes([1], "music.ogg")!;
        var cheer = AudioClip.FromBytes([1], "cheer.mp3")!;
        var first = _audio.CreateVoice();
        var second = _audio.CreateVoice();

        first.volume = 0.5f;
        first.Play(music);
        second.PlayOneShot(cheer, 0.8f);
        first.Stop();

        // Voices are numbered from 1 in order of creation, and the list keeps call order across
        // voices. Volume and Stop carry no clip name.
        Assert.Equal(
            [new AudioCall(1, "Volume", null, 0.5f), new AudioCall(1, "Play", "music", 0f), new AudioCall(2, "PlayOneShot", "cheer", 0.8f), new AudioCall(1, "Stop", null, 0f)],
            _audio.Calls);
        Assert.Equal(["music", "cheer"], _audio.PlayedClips);
        Assert.Equal(["cheer"], ((NullAudioVoice)second).oneShotsPlaying);
        // The one-shot lasts the default 3 s, so advancing exactly that far must already end it.
        _audio.Advance(3f);
        Assert.Empty(((NullAudioVoice)second).oneShotsPlaying);
    }
}
