namespace Verbora.Engine;

/// <summary>
/// One sound source's channel on the device: a main clip (play from a time, pause, resume, stop, loop, seek)
/// plus one-shot clips that overlap it. Volumes are 0..1.
/// </summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Plays the clip from <paramref name="fromTime"/> seconds, replacing the main clip.</summary>
    void Play(AudioClip clip, float fromTime = 0f);

    /// <summary>Plays the clip once over whatever plays, at volume × <paramref name="volumeScale"/>.</summary>
    void PlayOneShot(AudioClip clip, float volumeScale = 1f);

    /// <summary>Holds the main clip at its time; <see cref="Resume"/> continues it.</summary>
    void Pause();

    void Resume();

    /// <summary>Ends the main clip and the one-shots; the time goes back to 0.</summary>
    void Stop();

    float volume { get; set; }

    bool loop { get; set; }

    /// <summary>True while the main clip plays (not while paused, not for one-shots alone).</summary>
    bool isPlaying { get; }

    /// <summary>Position in the main clip in seconds; setting it seeks.</summary>
    float time { get; set; }
}
