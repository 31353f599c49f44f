/*
 * Plays a pretend video by counting frame time. Calls such as Open, Play and Seek change the state
 * at once but only queue their events; Advance, which the backend calls once per frame, moves the
 * state one step and then delivers the queue. Within a frame just one thing progresses: the wait
 * for the first picture, a seek's countdown, or playback through Run. An error stops all three,
 * while events are still delivered.
 */
namespace Verbora.Engine;

/// <summary>
/// A player of <see cref="SimulatedVideoBackend"/>: opening takes <see cref="SimulatedVideoBackend.OpenDelay"/>, time
/// runs with the frame clock × rate, a seek takes <see cref="SimulatedVideoBackend.SeekDelay"/>, the end raises
/// <see cref="VideoEventType.Finished"/>. A stream buffers until its first picture. <see cref="Calls"/> records what was asked.
/// </summary>
public sealed class SimulatedVideoPlayer : IVideoPlayer
{
    private readonly SimulatedVideoBackend _backend;
    private readonly Queue<VideoEventType> _events = new();
    private SimulatedMedia? _media;
    private bool _wantPlaying, _disposed;
    /// <summary>
    /// _timeMs is the position in the video. _playedSeconds adds up frame time spent in Run,
    /// untouched by rate or seeks, and _frameClock keeps the fraction of a picture still owed.
    /// </summary>
    private double _timeMs, _playedSeconds, _frameClock;
    private float _openElapsed, _seekLeft;
    private float _rate = 1f, _volume = 1f;
    private Texture2D? _texture;

    internal SimulatedVideoPlayer(SimulatedVideoBackend backend) => _backend = backend;

    /// <summary>What was asked of the player, in order: "open PATH autostart|paused", "play", "pause", "stop", "seek MS", "rate R", "volume V", "close".</summary>
    public List<string> Calls { get; } = new();

    public bool isDisposed => _disposed;

    public string? source { get; private set; }
    public bool canPlay => source is not null && error is null && !_disposed;
    public bool hasFirstFrame { get; private set; }
    /// <summary>
    /// Stays true during a stall or a seek although time is held then; Advance checks those two
    /// separately.
    /// </summary>
    public bool isPlaying => canPlay && hasFirstFrame && _wantPlaying && !isFinished;
    public bool isFinished { get; private set; }
    public bool isBuffering { get; private set; }
    public bool isSeeking { get; private set; }
    /// <summary>
    /// Reads 0 until the first picture and until enough seconds were played. These are frame
    /// seconds, not video time: with DurationKnownAfter 5 and rate 2, the length appears at about
    /// position 10,000.
    /// </summary>
    public long durationMs => _media is { } m && _playedSeconds >= m.DurationKnownAfter && hasFirstFrame ? m.DurationMs : 0;
    public long timeMs => (long)_timeMs;
    public Texture2D? texture => _texture;
    public string? error { get; private set; }
    public long decodedFrames { get; private set; }
    public bool isStream => source is not null && SimulatedVideoBackend.IsAddress(source);

    public float rate
    {
        get => _rate;
        // Calls records the clamped value, so setting 20 logs "rate 16"; the invariant format
        // keeps a decimal point in every culture.
        set { _rate = Math.Clamp(value, 0.01f, 16f); Calls.Add(FormattableString.Invariant($"rate {_rate}")); }
    }

    public float volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); Calls.Add(FormattableString.Invariant($"volume {_volume}")); }
    }

    public event Action<IVideoPlayer, VideoEventType>? EventRaised;

    public void Open(string pathOrUrl, bool autoStart)
    {
        ArgumentException.ThrowIfNullOrEmpty(pathOrUrl);
        if (_disposed) return;
        // Must come before the new source is stored, since it clears that too. It also empties the
        // queue, so undelivered events of the previous video are not raised for this one.
        ResetState();
        Calls.Add($"open {pathOrUrl} {(autoStart ? "autostart" : "paused")}");
        source = pathOrUrl;
        _media = _backend.MediaFor(pathOrUrl);
        _wantPlaying = autoStart;
        if (_media.Failure is { } failure)
        {
            error = failure;
            _events.Enqueue(VideoEventType.Error);
        }
        else if (isStream)
        {
            isBuffering = true;
            _events.Enqueue(VideoEventType.BufferingStarted);
        }
    }

    public void Close()
    {
        Calls.Add("close");
        ResetState();
    }

    /// <summary>
    /// The texture, rate and volume are left alone and carry over to the next video.
    /// </summary>
    private void ResetState()
    {
        source = null; _media = null; error = null;
        hasFirstFrame = isFinished = isBuffering = isSeeking = _wantPlaying = false;
        _timeMs = _playedSeconds = _frameClock = 0; _openElapsed = _seekLeft = 0;
        decodedFrames = 0;
        _events.Clear();
    }

    public void Play()
    {
        Calls.Add("play");
        if (!canPlay) return;
        // Playing again after the end starts from zero, but _playedSeconds is kept, so a length
        // already known stays known.
        if (isFinished) { isFinished = false; _timeMs = 0; }
        _wantPlaying = true;
    }

    public void Pause()
    {
        Calls.Add("pause");
        _wantPlaying = false;
    }

    public void Stop()
    {
        Calls.Add("stop");
        _wantPlaying = false;
        isFinished = false;
        isSeeking = false;
        _timeMs = 0;
    }

    public void Seek(long milliseconds)
    {
        Calls.Add(FormattableString.Invariant($"seek {milliseconds}"));
        if (!canPlay) return;
        var d = durationMs;
        // While the length is unknown only the lower bound can be applied: -500 becomes 0, and a
        // large value stands as given.
        _timeMs = d > 0 ? Math.Clamp(milliseconds, 0, d) : Math.Max(0, milliseconds);
        isFinished = false;
        isSeeking = true;
        _seekLeft = _backend.SeekDelay;
        _events.Enqueue(VideoEventType.SeekStarted);
    }

    /// <summary>Simulates a stream running dry: buffering until <see cref="EndStall"/>, time held.</summary>
    public void BeginStall()
    {
        // Holds back Run only; a seek's countdown goes on during the stall.
        isBuffering = true;
        _events.Enqueue(VideoEventType.BufferingStarted);
    }

    public void EndStall()
    {
        isBuffering = false;
        _events.Enqueue(VideoEventType.BufferingEnded);
    }

    /// <summary>Simulates a playback failure.</summary>
    public void FailNow(string message)
    {
        // Setting the error turns canPlay false, which halts progress at once; listeners hear of
        // it in the next Advance.
        error = message;
        _events.Enqueue(VideoEventType.Error);
    }

    internal void Advance(float dt)
    {
        if (_disposed) return;
        if (canPlay)
        {
            // The order of the branches matters: a seek asked for before the first picture waits
            // for it, and its countdown starts in a later frame.
            if (!hasFirstFrame)
            {
                _openElapsed += dt;
                if (_openElapsed >= _backend.OpenDelay) ShowFirstFrame();
            }
            else if (isSeeking && (_seekLeft -= dt) <= 0)
            {
                isSeeking = false;
                NewPicture();
                _events.Enqueue(VideoEventType.SeekEnded);
            }
            else if (isPlaying && !isBuffering && !isSeeking) Run(dt);
        }
        // Outside the canPlay check so that Error gets out. A handler may call back into the
        // player: events it adds are delivered in this same loop, Open or Close drops the
        // remaining ones, and Dispose ends it.
        while (_events.Count > 0 && !_disposed)
        {
            var e = _events.Dequeue();
            try { EventRaised?.Invoke(this, e); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    private void ShowFirstFrame()
    {
        hasFirstFrame = true;
        var (w, h) = _backend.FrameSize;
        _texture ??= new Texture2D(w, h) { isStreaming = true };
        NewPicture();
        if (isBuffering)
        {
            isBuffering = false;
            _events.Enqueue(VideoEventType.BufferingEnded);
        }
        _events.Enqueue(VideoEventType.FirstFrameReady);
    }

    private void Run(float dt)
    {
        _playedSeconds += dt;
        _timeMs += dt * 1000.0 * _rate;
        _frameClock += dt * _rate * _backend.FrameRate;
        // A long frame can yield several pictures: 0.1 s at rate 1 and 25 per second adds 2.5,
        // giving two pictures and carrying 0.5 over.
        while (_frameClock >= 1) { _frameClock -= 1; NewPicture(); }
        var d = durationMs;
        if (d > 0 && _timeMs >= d)
        {
            // Overshoot is cut back to the exact length. isFinished then makes isPlaying false, so
            // Run is not entered again and Finished is queued once.
            _timeMs = d;
            isFinished = true;
            _events.Enqueue(VideoEventType.Finished);
        }
    }

    private void NewPicture()
    {
        decodedFrames++;
        _texture?.MarkChanged();
    }

    public void Dispose()
    {
        if (_disposed) return;
        ResetState();
        _disposed = true;
    }
}
