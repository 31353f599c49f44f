namespace Verbora.Engine;

/// <summary>
/// One video: a local file or an address, its picture as a texture, and its events. Every member is used from the
/// main thread; whatever the implementation does on other threads, its events arrive at the start of a frame.
/// Times are milliseconds of video.
/// </summary>
public interface IVideoPlayer : IDisposable
{
    /// <summary>Closes what was open and opens a file path or an absolute address. Without <paramref name="autoStart"/>
    /// the first picture is shown paused (<see cref="VideoEventType.FirstFrameReady"/>), and <see cref="Play"/> starts it.</summary>
    void Open(string pathOrUrl, bool autoStart);

    /// <summary>Closes the video; the player can open another.</summary>
    void Close();

    void Play();

    void Pause();

    /// <summary>Ends playback and goes back to the start; <see cref="Play"/> plays again from there.</summary>
    void Stop();

    /// <summary>Moves to a time, clamped to 0..<see cref="durationMs"/> when the duration is known.</summary>
    void Seek(long milliseconds);

    /// <summary>The open video or address; null when closed.</summary>
    string? source { get; }

    /// <summary>Something is open that can be played or shown (no error).</summary>
    bool canPlay { get; }

    /// <summary>The first picture has been shown since the last open.</summary>
    bool hasFirstFrame { get; }

    bool isPlaying { get; }

    /// <summary>The end was reached and nothing has moved the position since.</summary>
    bool isFinished { get; }

    bool isBuffering { get; }

    bool isSeeking { get; }

    /// <summary>Length of the video; 0 while unknown (a stream before its header arrived).</summary>
    long durationMs { get; }

    /// <summary>The playing position, smooth between the decoder's coarse reports.</summary>
    long timeMs { get; }

    /// <summary>Playback speed, 1 normal.</summary>
    float rate { get; set; }

    /// <summary>Loudness 0..1 of this player's own sound.</summary>
    float volume { get; set; }

    /// <summary>The latest picture at the video's own size; null before the first one. Its revision changes once per new picture.</summary>
    Texture2D? texture { get; }

    /// <summary>Why the last open or playback failed (English, for the log); null when all is well.</summary>
    string? error { get; }

    /// <summary>Pictures the decoder delivered since the last open (the window counts uploads against it).</summary>
    long decodedFrames { get; }

    event Action<IVideoPlayer, VideoEventType>? EventRaised;
}
