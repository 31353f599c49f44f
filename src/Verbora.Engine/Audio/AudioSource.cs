namespace Verbora.Engine;

/// <summary>
/// A sound source on a screen object: one main clip (play, pause, stop, loop, volume) and one-shot clips over
/// it, through a voice of <see cref="AudioSystem.Backend"/>. The voice is made on first use and freed with
/// the component; disabling the object stops what plays.
/// </summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? _voice;
    private IAudioBackend? _voiceBackend;
    private float _volume = 1f;
    private bool _loop;
    private bool _mute;

    /// <summary>The main clip, played by <see cref="Play"/>.</summary>
    public AudioClip? clip;

    /// <summary>Plays <see cref="clip"/> whenever the component is enabled.</summary>
    public bool playOnAwake;

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Mathf.Clamp01(value);
            if (_voice is not null) _voice.volume = EffectiveVolume;
        }
    }

    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            if (_voice is not null) _voice.volume = EffectiveVolume;
        }
    }

    public bool loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice is not null) _voice.loop = value;
        }
    }

    /// <summary>True while the main clip plays (not while paused).</summary>
    public bool isPlaying => _voice is { isPlaying: true };

    /// <summary>Seconds into the main clip; setting it seeks.</summary>
    public float time
    {
        get => _voice?.time ?? 0f;
        set { if (Voice() is { } v) v.time = value; }
    }

    private float EffectiveVolume => _mute ? 0f : _volume;

    /// <summary>Plays <see cref="clip"/> from its start.</summary>
    public void Play()
    {
        if (clip is null || clip.isUnloaded) return;
        if (Voice(clip) is { } v) v.Play(clip);
    }

    /// <summary>Plays a clip once over whatever plays, at <see cref="volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || oneShot.isUnloaded) return;
        if (Voice(oneShot) is { } v) v.PlayOneShot(oneShot, volumeScale);
    }

    public void Stop() => _voice?.Stop();

    public void Pause() => _voice?.Pause();

    public void UnPause() => _voice?.Resume();

    protected internal override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable() => _voice?.Stop();

    protected internal override void OnDestroy()
    {
        _voice?.Dispose();
        _voice = null;
        _voiceBackend = null;
    }

    /// <summary>The voice on the current backend, made (again) when the backend changed; null, with a log line,
    /// when <paramref name="forClip"/> was loaded by another backend.</summary>
    private IAudioVoice? Voice(AudioClip? forClip = null)
    {
        var backend = AudioSystem.Backend;
        if (forClip is not null && !ReferenceEquals(forClip.backend, backend))
        {
            Debug.LogWarning($"Audio clip {forClip.name} belongs to another audio device; not played on {name}.");
            return null;
        }
        if (_voice is null || !ReferenceEquals(_voiceBackend, backend))
        {
            _voice?.Dispose();
            _voice = backend.CreateVoice();
            _voiceBackend = backend;
            _voice.volume = EffectiveVolume;
            _voice.loop = _loop;
        }
        return _voice;
    }
}
