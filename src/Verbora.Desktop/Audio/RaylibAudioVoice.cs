/*
 * Plays one main clip as a stream, with one-shots layered over it at the same voice volume. Play
 * swaps in a new stream, while PlayOneShot adds an alias to a list. Update then feeds the stream
 * and frees aliases that have ended. Both depend on memory the clip owns, so Forget must run
 * before a clip is freed.
 */
using Raylib_cs;
using Verbora.Engine;

namespace Verbora.Desktop.Audio;

/// <summary>
/// One sound source on raylib: the main clip as its own music stream (seek, loop, pause, time),
/// one-shots as aliases of the clip's decoded sound so several overlap.
/// </summary>
internal sealed class RaylibAudioVoice : IAudioVoice
{
    private readonly RaylibAudioBackend _owner;
    private readonly List<(Sound Alias, AudioClip Clip, float Scale)> _oneShots = [];
    private Music? _music;
    private AudioClip? _clip;
    private bool _paused, _loop, _disposed;
    private float _volume = 1f;

    // Right after a seek raylib's played time still counts the old buffered samples and reads a little early;
    // the seek target is the floor until the stream catches up (or about half a second of play has passed).
    private float _seekFloor, _sinceSeek;
    private const float SeekSettleSeconds = 0.5f;

    public RaylibAudioVoice(RaylibAudioBackend owner) => _owner = owner;

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_music is { } m) Raylib.SetMusicVolume(m, _volume);
            // Each one-shot keeps its own scale: a voice at 0.5 and a shot at 0.5 give 0.25.
            foreach (var shot in _oneShots) Raylib.SetSoundVolume(shot.Alias, _volume * shot.Scale);
        }
    }

    public bool loop
    {
        get => _loop;
        set
        {
            _loop = value;
            // Music is a struct and m a copy, so the changed copy must be stored back for
            // UpdateMusicStream to see the new Looping value.
            if (_music is { } m) { m.Looping = value; _music = m; }
        }
    }

    public bool isPlaying => _music is { } m && !_paused && Raylib.IsMusicStreamPlaying(m);

    public float time
    {
        // After a seek to 10 s, a played time of 9.8 still reads as 10.
        get => _music is { } m ? MathF.Max(Raylib.GetMusicTimePlayed(m), _seekFloor) : 0f;
        set
        {
            if (_music is not { } m || _clip is null) return;
            Seek(m, Math.Clamp(value, 0f, _clip.length));
        }
    }

    private void Seek(Music music, float seconds)
    {
        Raylib.SeekMusicStream(music, seconds);
        _seekFloor = seconds;
        _sinceSeek = 0f;
    }

    public void Play(AudioClip clip, float fromTime = 0f)
    {
        if (_disposed || RaylibAudioBackend.ClipOf(clip) is not { } data) return;
        // The old stream goes before the new one opens, so a failed open leaves the voice with no
        // main clip.
        CloseMusic();
        if (data.OpenStream() is not { } music) { Debug.LogWarning($"Audio clip {clip.name} could not be streamed."); return; }
        music.Looping = _loop;
        _music = music;
        _clip = clip;
        _paused = false;
        Raylib.SetMusicVolume(music, _volume);
        Raylib.PlayMusicStream(music);
        // A start past the end is cut to the clip's length; zero or less plays from the beginning.
        if (fromTime > 0f) Seek(music, Math.Min(fromTime, clip.length));
    }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (_disposed || RaylibAudioBackend.ClipOf(clip)?.DecodedSound() is not { } sound) return;
        var alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, _volume * volumeScale);
        Raylib.PlaySound(alias);
        // The clip is kept beside its alias so Forget can find the aliases that share its samples.
        _oneShots.Add((alias, clip, volumeScale));
    }

    /// <summary>
    /// Holds only the main stream; one-shots play on. A stream that has already ended is not marked
    /// paused, so a later Resume does nothing.
    /// </summary>
    public void Pause()
    {
        if (_music is not { } m || _paused || !Raylib.IsMusicStreamPlaying(m)) return;
        Raylib.PauseMusicStream(m);
        _paused = true;
    }

    public void Resume()
    {
        if (_music is not { } m || !_paused) return;
        Raylib.ResumeMusicStream(m);
        _paused = false;
    }

    /// <summary>
    /// Keeps the main stream open, so time can still be set afterwards, but unloads every one-shot.
    /// </summary>
    public void Stop()
    {
        if (_music is { } m) Raylib.StopMusicStream(m);
        _paused = false;
        _seekFloor = 0f;
        foreach (var shot in _oneShots) { Raylib.StopSound(shot.Alias); Raylib.UnloadSoundAlias(shot.Alias); }
        _oneShots.Clear();
    }

    /// <summary>Refills the stream and frees one-shots that have finished.</summary>
    internal void Update(float dt)
    {
        if (_music is { } m && !_paused)
        {
            Raylib.UpdateMusicStream(m);
            _sinceSeek += dt;
            // At 60 updates a second the floor lasts at most about 30 of them; while paused
            // neither the count nor the floor moves.
            if (_seekFloor > 0f && (_sinceSeek >= SeekSettleSeconds || Raylib.GetMusicTimePlayed(m) >= _seekFloor)) _seekFloor = 0f;
        }
        // Runs backwards so RemoveAt does not shift entries still to be checked.
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (Raylib.IsSoundPlaying(_oneShots[i].Alias)) continue;
            Raylib.UnloadSoundAlias(_oneShots[i].Alias);
            _oneShots.RemoveAt(i);
        }
    }

    /// <summary>Lets go of everything that plays <paramref name="released"/> before its data is freed.</summary>
    internal void Forget(AudioClip released)
    {
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (_oneShots[i].Clip != released) continue;
            Raylib.StopSound(_oneShots[i].Alias);
            Raylib.UnloadSoundAlias(_oneShots[i].Alias);
            _oneShots.RemoveAt(i);
        }
        if (_clip == released) CloseMusic();
    }

    /// <summary>
    /// Unloads the stream and clears its state; does no harm when nothing is open.
    /// </summary>
    private void CloseMusic()
    {
        if (_music is { } m)
        {
            Raylib.StopMusicStream(m);
            Raylib.UnloadMusicStream(m);
        }
        _music = null;
        _clip = null;
        _paused = false;
        _seekFloor = 0f;
    }

    public void Dispose()
    {
        if (_disposed) return;
        // Set first, so Play and PlayOneShot are ignored from here on.
        _disposed = true;
        Stop();
        CloseMusic();
        _owner.Remove(this);
    }
}
