namespace Verbora.Engine;

/// <summary>What a video player reports, always on the main thread at the start of a frame.</summary>
public enum VideoEventType
{
    /// <summary>The first picture of the opened video can be shown (also when it was opened paused).</summary>
    FirstFrameReady,
    /// <summary>Playback waits for data (a stream filling its cache, or a stall the player noticed).</summary>
    BufferingStarted,
    BufferingEnded,
    /// <summary>A seek was asked for; it ends when a picture from the new place is shown.</summary>
    SeekStarted,
    SeekEnded,
    /// <summary>The end of the video was reached; the position reads the duration.</summary>
    Finished,
    /// <summary>The video could not be opened or played; <see cref="IVideoPlayer.error"/> says why.</summary>
    Error,
}
