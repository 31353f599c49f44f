namespace Verbora.Engine;

/// <summary>
/// A silent sound device for headless runs and tests. Playback is simulated on the engine's clock: time moves
/// only through <see cref="Update"/> / <see cref="Advance"/>, which the frame loop calls. Every voice call is
/// recorded in <see cref="Calls"/>.
/// </summary>
/// <remarks>
/// WAVE data gets its real length; any other non-empty bytes named with a known sound extension are accepted
/// with <see cref="DefaultClipLength"/>. Empty data and unknown extensions are refused, as a real device would.
/// </remarks>
public sealed class NullAudioBackend : IAudioBackend
{
    private static readonly HashSet<string> KnownExtensions = new(StringComparer.OrdinalIgnoreCase) { ".wav", ".mp3", ".ogg", ".flac", ".qoa", ".xm", ".mod" };

    private readonly List<NullAudioVoice> _voices = [];
    private readonly List<AudioCall> _calls = [];

    /// <summary>Length given to clips whose length cannot be read without decoding (MP3, Ogg…).</summary>
    public float DefaultClipLength { get; set; } = 1f;

    public IReadOnlyList<AudioCall> Calls => _calls;

    public IReadOnlyList<NullAudioVoice> Voices => _voices;

    /// <summary>Clip names passed to Play and PlayOneShot, in order.</summary>
    public IEnumerable<string> PlayedClips => _calls.Where(c => c.Operation is "Play" or "PlayOneShot").Select(c => c.Clip!);

    public void ClearCalls() => _calls.Clear();

    public AudioClipInfo? LoadClip(byte[] data, string nameWithExtension)
    {
        if (data.Length == 0) return null;
        if (WavHeader.Read(data) is { } wav) return wav;
        return KnownExtensions.Contains(Path.GetExtension(nameWithExtension)) && !nameWithExtension.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)
            ? new AudioClipInfo(DefaultClipLength, 2, 44100, null)
            : null;
    }

    public AudioClipInfo? LoadClipFile(string path) => File.Exists(path) ? LoadClip(File.ReadAllBytes(path), path) : null;

    public void ReleaseClip(AudioClip clip)
    {
        foreach (var voice in _voices) voice.Forget(clip);
    }

    public IAudioVoice CreateVoice()
    {
        var voice = new NullAudioVoice(_voices.Count + 1, this);
        _voices.Add(voice);
        return voice;
    }

    public void Update(float unscaledDeltaTime) => Advance(unscaledDeltaTime);

    /// <summary>Moves every playing voice forward by <paramref name="seconds"/>.</summary>
    public void Advance(float seconds)
    {
        if (seconds <= 0) return;
        foreach (var voice in _voices) voice.Advance(seconds);
    }

    internal void Record(AudioCall call) => _calls.Add(call);

    internal void Remove(NullAudioVoice voice) => _voices.Remove(voice);
}
