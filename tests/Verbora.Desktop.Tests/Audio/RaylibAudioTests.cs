/*
 * Runs the desktop sound backend against ALSA's null device, and in a second class against a card
 * that does not exist. xUnit builds a new instance of the first class for each test case, so its
 * constructor opens a device and puts the backend in the static AudioSystem.Backend, where clip
 * loading finds it, and Dispose puts the earlier one back. Tests then load clips, make voices from
 * the backend and call Update by hand, since no engine loop runs here. The second class sets up
 * its own backend, because there Open must fall back to the simulated one.
 */
using Microsoft.Extensions.Logging;
using Raylib_cs;
using Verbora.Desktop.Audio;
using Verbora.Engine;
using Debug = Verbora.Engine.Debug;

namespace Verbora.Desktop.Tests.Audio;

/// <summary>The raylib sound backend on a real (silent) device: loading, the voice's states, one-shots, freeing.</summary>
public sealed class RaylibAudioTests : IDisposable
{
    private readonly IAudioBackend _backend;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the backend that was in
    /// place before the test.
    /// </summary>
    private readonly IAudioBackend _previous = AudioSystem.Backend;

    public RaylibAudioTests()
    {
        // This comes before Open because the native library reads its ALSA configuration from the
        // environment when it opens the device.
        SoundDevice.UseSilentCard();
        _backend = DesktopAudio.Open();
        // Open can also return NullAudioBackend, on which these tests would exercise a simulated
        // clock instead of raylib.
        Assert.IsType<RaylibAudioBackend>(_backend);
        AudioSystem.Backend = _backend;
    }

    public void Dispose()
    {
        // Restored before closing, so the static never points at a closed backend.
        AudioSystem.Backend = _previous;
        DesktopAudio.Close(_backend);
    }

    public static TheoryData<string, float> Formats => new() { { "wav", 1.5f }, { "ogg", 1.5f }, { "mp3", 1.5f } };

    private static AudioClip Load(string format) => format == "wav"
        ? AudioClip.FromBytes(TestSounds.Wav(1.5f), "tone.wav")!
        : AudioClip.FromFile(TestSounds.MediaPath($"tone-1500ms.{format}"))!;

    [Theory]
    [MemberData(nameof(Formats))]
    public void Clips_load_from_bytes_and_files_with_their_length(string format, float seconds)
    {
        var clip = Load(format);
        Assert.NotNull(clip);
        // For 1.5 s this accepts 1.48 to 1.6 s.
        Assert.InRange(clip.length, seconds - 0.02f, seconds + 0.1f);   // MP3 frames pad the end a little
        Assert.Equal(1, clip.channels);
        Assert.Equal(22050, clip.frequency);

        var fromBytes = AudioClip.FromBytes(File.ReadAllBytes(TestSounds.MediaPath("tone-1500ms.ogg")), "voice.ogg");
        Assert.NotNull(fromBytes);
        clip.Unload();
        fromBytes.Unload();
    }

    [Theory]
    [InlineData("garbage.ogg")]
    [InlineData("garbage.mp3")]
    [InlineData("garbage.wav")]
    [InlineData("tone.xyz")]
    public void Bytes_that_are_not_that_sound_give_no_clip(string name)
    {
        // The tone.xyz row holds a valid WAVE under an unknown extension, so the name alone must
        // cause the refusal; the garbage rows pair known extensions with bytes that count up in
        // sevens and wrap at 256 (0, 7, ... 252, 3).
        var bytes = name.StartsWith("tone") ? TestSounds.Wav(0.5f) : Enumerable.Range(0, 4000).Select(i => (byte)(i * 7)).ToArray();
        Assert.Null(AudioClip.FromBytes(bytes, name));
        Assert.Null(AudioClip.FromFile("/nonexistent/sound.ogg"));
    }

    [Theory]
    [InlineData("wav")]
    [InlineData("ogg")]
    [InlineData("mp3")]
    public void Voice_plays_pauses_resumes_seeks_and_stops(string format)
    {
        var clip = Load(format);
        using var voice = _backend.CreateVoice();

        voice.Play(clip, fromTime: 0.5f);
        _backend.Update(0.016f);
        Assert.True(voice.isPlaying);
        // The null device consumes samples in real time, so the position may have moved past 0.5
        // by the time it is read.
        Assert.InRange(voice.time, 0.45f, 0.75f);

        voice.Pause();
        var held = voice.time;
        _backend.Update(0.016f);
        Assert.False(voice.isPlaying);
        Assert.Equal(held, voice.time, 0.001f);

        voice.Resume();
        Assert.True(voice.isPlaying);

        voice.time = 1.0f;
        Assert.InRange(voice.time, 0.95f, 1.2f);

        voice.Stop();
        Assert.False(voice.isPlaying);
        Assert.Equal(0f, voice.time, 0.001f);
        clip.Unload();
    }

    [Fact]
    public void One_shots_overlap_without_counting_as_the_voice_playing()
    {
        var clip = Load("wav");
        using var voice = _backend.CreateVoice();
        voice.volume = 0.5f;
        // Each shot lasts 1.5 s, so all eight are still sounding when isPlaying is checked below.
        for (var i = 0; i < 8; i++) voice.PlayOneShot(clip, 0.5f);
        _backend.Update(0.016f);

        Assert.False(voice.isPlaying);
        voice.Play(clip);
        Assert.True(voice.isPlaying);
        voice.Stop();
        _backend.Update(0.016f);
        Assert.False(voice.isPlaying);
        clip.Unload();
    }

    [Fact]
    public void Unloading_a_playing_clip_stops_its_voices_and_the_voice_plays_on_with_another()
    {
        var first = Load("ogg");
        var second = Load("wav");
        using var a = _backend.CreateVoice();
        using var b = _backend.CreateVoice();
        a.Play(first);
        // Voice b uses the first clip only for a one-shot, so unloading that clip must leave its
        // main sound, the second clip, playing.
        b.PlayOneShot(first);
        b.Play(second);

        first.Unload();
        _backend.Update(0.016f);

        Assert.False(a.isPlaying);
        Assert.True(b.isPlaying);
        a.Play(first);                 // an unloaded clip is ignored, not a crash
        Assert.False(a.isPlaying);
        a.Play(second);
        Assert.True(a.isPlaying);
        second.Unload();
    }

    [Fact]
    public void Loop_flag_set_before_or_after_play_reaches_the_stream()
    {
        var clip = Load("wav");
        using var voice = _backend.CreateVoice();
        voice.loop = true;
        voice.Play(clip);
        Assert.True(voice.loop);
        voice.loop = false;
        Assert.False(voice.loop);
        voice.Stop();
        clip.Unload();
    }
}

public sealed class MissingSoundDeviceTests
{
    [Fact]
    public void Without_a_sound_device_sounds_play_silently_after_one_log_line()
    {
        SoundDevice.UseMissingCard();
        var lines = new List<string>();
        // A named local function lets the same handler be removed again; levels below Warning are
        // not counted.
        void Listen(LogLevel level, string text) { if (level >= LogLevel.Warning) lines.Add(text); }
        Debug.MessageLogged += Listen;
        IAudioBackend backend;
        try { backend = DesktopAudio.Open(); }
        finally { Debug.MessageLogged -= Listen; }

        Assert.False(Raylib.IsAudioDeviceReady());
        var silent = Assert.IsType<NullAudioBackend>(backend);
        Assert.Single(lines);
        Assert.Contains("sound", lines[0], StringComparison.OrdinalIgnoreCase);

        // The app goes on: clips load and play on the simulated clock.
        var previous = AudioSystem.Backend;
        AudioSystem.Backend = silent;
        try
        {
            var clip = AudioClip.FromBytes(TestSounds.Wav(1f), "tone.wav");
            Assert.NotNull(clip);
            using var voice = silent.CreateVoice();
            voice.Play(clip);
            // Time here advances by the argument, not by the wall clock: 0 + 0.25 gives 0.25.
            silent.Update(0.25f);
            Assert.Equal(0.25f, voice.time, 0.01f);
        }
        finally { AudioSystem.Backend = previous; }
        DesktopAudio.Close(backend);
    }
}
