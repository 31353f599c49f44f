/*
 * Simulates playback with a clock position for the main clip and a countdown for each one-shot.
 * The interface's setters and playback methods change that state and log the call through Record
 * into the owner's list. The owner drives Advance to move time and Forget when a clip is released;
 * neither of these, nor Dispose, logs a call.
 */
namespace Verbora.Engine;

/// <summary>A simulated voice of <see cref="NullAudioBackend"/>; its state is public so tests can read what plays.</summary>
public sealed class NullAudioVoice : IAudioVoice
{
    private readonly NullAudioBackend _owner;
    /// <summary>
    /// Left is the seconds each one-shot still has to sound; the same clip may appear several
    /// times, once per overlapping play.
    /// </summary>
    private readonly List<(AudioClip Clip, float Left)> _oneShots = [];
    private float _volume = 1f;
    private bool _loop;
    private float _time;

    internal NullAudioVoice(int id, NullAudioBackend owner)
    {
        this.id = id;
        _owner = owner;
    }

    public int id { get; }

    public AudioClip? clip { get; private set; }

    public bool isPaused { get; private set; }

    public bool isPlaying { get; private set; }

    /// <summary>Names of one-shot clips still sounding.</summary>
    public IEnumerable<string> oneShotsPlaying => _oneShots.Select(s => s.Clip.name);

    public bool isDisposed { get; private set; }

    public float volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); Record("Volume", null, _volume); }
    }

    public bool loop
    {
        get => _loop;
        set { _loop = value; Record("Loop", null, value ? 1 : 0); }
    }

    public float time
    {
        get => _time;
        // The limit is the clip's length, so with no clip a seek lands on 0; the clamped value is
        // what gets recorded.
        set { _time = Math.Clamp(value, 0f, clip?.length ?? 0f); Record("Seek", null, _time); }
    }

    public void Play(AudioClip clip, float fromTime = 0f)
    {
        this.clip = clip;
        _time = Math.Clamp(fromTime, 0f, clip.length);
        isPlaying = true;
        isPaused = false;
        Record("Play", clip.name, _time);
    }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        _oneShots.Add((clip, clip.length));
        Record("PlayOneShot", clip.name, volumeScale);
    }

    public void Pause()
    {
        // Recorded before the check, so the call shows up even when nothing was playing and the
        // state stays as it is.
        Record("Pause", null, _time);
        if (!isPlaying) return;
        isPlaying = false;
        isPaused = true;
    }

    public void Resume()
    {
        Record("Resume", null, _time);
        if (!isPaused) return;
        isPaused = false;
        isPlaying = true;
    }

    public void Stop()
    {
        // Recorded before the reset, so the entry carries the position at which playback stopped,
        // not 0.
        Record("Stop", null, _time);
        isPlaying = false;
        isPaused = false;
        _time = 0f;
        _oneShots.Clear();
    }

    public void Dispose()
    {
        if (isDisposed) return;
        isDisposed = true;
        isPlaying = false;
        _oneShots.Clear();
        _owner.Remove(this);
    }

    internal void Advance(float seconds)
    {
        // Runs backwards so that RemoveAt shifts only entries already visited. One-shots count
        // down even while the main clip is paused.
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var left = _oneShots[i].Left - seconds;
            if (left <= 0) _oneShots.RemoveAt(i);
            else _oneShots[i] = (_oneShots[i].Clip, left);
        }
        if (!isPlaying || clip is null) return;
        _time += seconds;
        if (_time < clip.length) return;
        // Keeps the overshoot: a 2 s clip at 1.5 s advanced by 1 s reaches 2.5 and wraps to 0.5. A
        // zero-length clip ends even when looping, as the remainder would be NaN.
        if (_loop && clip.length > 0) _time %= clip.length;
        else
        {
            isPlaying = false;
            _time = 0f;
        }
    }

    internal void Forget(AudioClip released)
    {
        _oneShots.RemoveAll(s => s.Clip == released);
        if (clip != released) return;
        isPlaying = false;
        isPaused = false;
        clip = null;
        _time = 0f;
    }

    private void Record(string operation, string? clipName, float value) => _owner.Record(new AudioCall(id, operation, clipName, value));
}
