/*
 * Turns calls made on the frame loop into work for the backend's worker, and turns the notes that
 * come back into state, a clock and events. Open, Play, Pause, Stop and Seek change the visible
 * state at once and post the matching VlcPlayback call; libvlc's answers wait in _notes. Update
 * drains them, then Tick copies a new picture and runs the timers and the clock, and only then are
 * the queued events raised, so handlers see settled state. Apart from the note queue and the sink
 * nothing here is locked, so calls must come from the thread that runs Update.
 */
using System.Collections.Concurrent;
using Verbora.Engine;
using EngineTexture = Verbora.Engine.Texture2D;

namespace Verbora.Desktop.Video;

/// <summary>
/// The frame loop's side of a libvlc player. libvlc 3 has no seek event, reports time coarsely, sends buffering in
/// bursts and can stall without saying so, so this player keeps its own clock (<see cref="PlaybackClock"/>), raises the
/// seek events itself (started at the call, ended at the first picture after it), debounces buffering and watches for
/// stalls. Pictures are copied into <see cref="texture"/> once each, at most once a frame.
/// </summary>
internal sealed class LibVlcVideoPlayer : IVideoPlayer
{
    /// <summary>Buffering reports shorter than this are not shown (libvlc sends bursts while playing well).</summary>
    public const float BufferingDebounceSeconds = 0.3f;

    /// <summary>Playing with no new time report and no changed picture for this long counts as a stall.</summary>
    public const float StallSeconds = 1.2f;

    /// <summary>A seek whose picture never comes (paused at a spot with no key frame) ends after this long.</summary>
    public const float SeekGiveUpSeconds = 3f;

    private readonly LibVlcVideoBackend _backend;
    private readonly ConcurrentQueue<VlcNote> _notes = new();
    private readonly VlcPlayback _vlc;
    private readonly Queue<VideoEventType> _events = new();
    private readonly PlaybackClock _clock = new();

    /// <summary>
    /// Raised by ResetState, so by each open, close and dispose. Update drops notes with another
    /// number, so a late report about video 1 cannot change the state of video 2.
    /// </summary>
    private int _generation;
    /// <summary>
    /// _wantPlaying is what the caller asked for, _vlcPlaying what libvlc last reported; the clock
    /// runs only when both agree.
    /// </summary>
    private bool _opened, _openedPaused, _wantPlaying, _vlcPlaying, _stalled, _previewSeekAsked;
    /// <summary>
    /// Picture numbers of the sink. _seekSequence stays -1 until the worker reports that the seek
    /// was issued.
    /// </summary>
    private long _seenSequence, _openSequence, _seekSequence = -1;
    private long _durationMs;
    private float _rate = 1f, _volume = 1f;
    /// <summary>
    /// Times in seconds on _now, which is the sum of the frame times given to Update, not the wall
    /// clock. A _bufferingSince of -1 means that no buffering report is pending.
    /// </summary>
    private double _now, _bufferingSince = -1, _lastProgress, _lastPicture, _seekAt;
    private ulong _pictureSample;
    private EngineTexture? _texture;

    public LibVlcVideoPlayer(LibVlcVideoBackend backend)
    {
        _backend = backend;
        _vlc = new VlcPlayback(backend, _notes);
    }

    public bool IsDisposed { get; private set; }

    public string? source { get; private set; }
    /// <summary>
    /// True as soon as a source is accepted, before the worker has opened it. An error turns it off
    /// until the next Open.
    /// </summary>
    public bool canPlay => source is not null && error is null && !IsDisposed;
    public bool hasFirstFrame { get; private set; }
    /// <summary>
    /// Stays true through buffering and seeking, as it follows the caller's wish and not libvlc's
    /// state.
    /// </summary>
    public bool isPlaying => canPlay && hasFirstFrame && _wantPlaying && !isFinished;
    public bool isFinished { get; private set; }
    public bool isBuffering { get; private set; }
    public bool isSeeking { get; private set; }
    public long durationMs => _durationMs;
    public long timeMs => _clock.Now;
    public EngineTexture? texture => _texture;
    public string? error { get; private set; }
    /// <summary>
    /// The sink counts on across opens, so the number at the open is taken off: 120 then and 150
    /// now gives 30.
    /// </summary>
    public long decodedFrames => _opened ? Math.Max(0, _vlc.Sink.Sequence - _openSequence) : 0;

    public float rate
    {
        get => _rate;
        set
        {
            _rate = Math.Clamp(value, 0.25f, 4f);
            var r = _rate;
            _backend.Worker.Post(() => _vlc.SetRate(r));
        }
    }

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            var v = _volume;
            _backend.Worker.Post(() => _vlc.SetVolume(v));
        }
    }

    public event Action<IVideoPlayer, VideoEventType>? EventRaised;

    public void Open(string pathOrUrl, bool autoStart)
    {
        ArgumentException.ThrowIfNullOrEmpty(pathOrUrl);
        if (IsDisposed) return;
        // Must come before source is set, since it clears source, and before Fail, since it
        // empties the event queue.
        ResetState();
        source = pathOrUrl;
        _wantPlaying = autoStart;
        _openedPaused = !autoStart;
        if (_backend.Failure is { } failure) { Fail(failure); return; }
        // An address cannot be checked on disk, so a bad one shows up later as an Error note from
        // libvlc.
        if (!VlcPlayback.IsAddress(pathOrUrl) && !File.Exists(pathOrUrl)) { Fail($"No such video file: {pathOrUrl}"); return; }
        // Copied now because the worker runs the call later, when the fields may already belong to
        // another open.
        var (gen, rate, volume) = (_generation, _rate, _volume);
        _backend.Worker.Post(() =>
        {
            // Rate and volume follow Open because the first Open creates the media player; set
            // earlier, they would have had nothing to act on.
            _vlc.Open(gen, pathOrUrl, !autoStart);
            _vlc.SetRate(rate);
            _vlc.SetVolume(volume);
        });
    }

    public void Close()
    {
        if (IsDisposed) return;
        ResetState();
        var gen = _generation;
        _backend.Worker.Post(() => _vlc.Close(gen));
    }

    /// <summary>
    /// Returns to the state of a player with nothing open and drops events not yet raised. Rate,
    /// volume and the texture are kept for the next video.
    /// </summary>
    private void ResetState()
    {
        _generation++;
        source = null; error = null;
        _opened = _openedPaused = _wantPlaying = _vlcPlaying = _stalled = _previewSeekAsked = false;
        hasFirstFrame = isFinished = isBuffering = isSeeking = false;
        _durationMs = 0;
        _seekSequence = -1;
        _bufferingSince = -1;
        _clock.Set(0);
        _events.Clear();
    }

    /// <summary>
    /// Setting error makes canPlay false, which stops Tick and turns the playback calls into
    /// no-ops. The event waits for Update to raise it.
    /// </summary>
    private void Fail(string why)
    {
        error = why;
        Debug.LogWarning($"Video: {why}");
        _events.Enqueue(VideoEventType.Error);
    }

    public void Play()
    {
        if (!canPlay) return;
        // The worker uses this position only if libvlc has ended or stopped and must start again;
        // a paused player just goes on.
        var from = _clock.Now;
        if (isFinished)
        {
            isFinished = false;
            from = 0;
            _clock.Set(0);
        }
        _wantPlaying = true;
        // Restarts the stall timer, so that time spent paused is not taken for a stall.
        _lastProgress = _now;
        _backend.Worker.Post(() => _vlc.Resume(from));
    }

    public void Pause()
    {
        if (!canPlay) return;
        _wantPlaying = false;
        _backend.Worker.Post(_vlc.Pause);
    }

    public void Stop()
    {
        if (!canPlay) return;
        _wantPlaying = false;
        isFinished = false;
        EndSeek(raise: isSeeking);
        _clock.Set(0);
        _backend.Worker.Post(_vlc.Stop);
    }

    public void Seek(long milliseconds)
    {
        if (!canPlay) return;
        // With a known length of 60000, a seek to 75000 goes to 60000. While the length is unknown
        // only negative values are corrected.
        var target = _durationMs > 0 ? Math.Clamp(milliseconds, 0, _durationMs) : Math.Max(0, milliseconds);
        _clock.Set(target);
        isFinished = false;
        // A seek made during another one, as when dragging a slider, raises no second SeekStarted;
        // it only moves the target and restarts the give-up timer.
        if (!isSeeking) _events.Enqueue(VideoEventType.SeekStarted);
        isSeeking = true;
        _seekSequence = -1;
        _seekAt = _now;
        var playing = _wantPlaying;
        _backend.Worker.Post(() => _vlc.Seek(target, playing));
    }

    private void EndSeek(bool raise)
    {
        if (!isSeeking) return;
        isSeeking = false;
        _seekSequence = -1;
        // Time notes are ignored during a seek, so without this a long seek would count as a stall
        // the moment it ends.
        _lastProgress = _now;
        if (raise) _events.Enqueue(VideoEventType.SeekEnded);
    }

    internal void Update(float dt)
    {
        if (IsDisposed) return;
        _now += dt;
        // Notes go before Tick, which needs the picture numbers they carry.
        while (_notes.TryDequeue(out var note))
            if (note.Generation == _generation) Handle(note);
        if (canPlay) Tick(dt);
        // A handler may dispose this player, hence the check on each turn. One that calls Open or
        // Close empties the queue, so older events are not raised for the new state.
        while (_events.Count > 0 && !IsDisposed)
        {
            var e = _events.Dequeue();
            try { EventRaised?.Invoke(this, e); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    private void Handle(VlcNote note)
    {
        switch (note.Kind)
        {
            case VlcNoteKind.Opened:
                _opened = true;
                // Pictures up to this number belong to what played before, so they are never
                // copied as the new video's first frame.
                _openSequence = _seenSequence = note.Value;
                _lastProgress = _now;
                break;
            case VlcNoteKind.Playing: _vlcPlaying = true; _lastProgress = _now; break;
            case VlcNoteKind.Paused:
                _vlcPlaying = false;
                // Opened paused, libvlc holds before its first picture; a seek to the start shows it.
                if (!hasFirstFrame && !_previewSeekAsked)
                {
                    // Limits this to one seek per open; otherwise each Paused note before the
                    // first picture would ask again.
                    _previewSeekAsked = true;
                    _backend.Worker.Post(() => _vlc.Seek(0, false));
                }
                break;
            case VlcNoteKind.Stopped: _vlcPlaying = false; break;
            case VlcNoteKind.Ended:
                _vlcPlaying = false;
                // libvlc's last time report falls short of the length; the end is the end.
                if (_durationMs > 0) _clock.Set(_durationMs);
                // Seek and buffering are closed first, so listeners get their end events before
                // Finished.
                EndSeek(raise: true);
                EndBuffering();
                if (!isFinished) { isFinished = true; _events.Enqueue(VideoEventType.Finished); }
                break;
            case VlcNoteKind.Error:
                if (error is null) Fail($"{note.Text ?? "libvlc error"}: {source}");
                break;
            case VlcNoteKind.Buffering:
                // Only the first report below 100 sets the start, so a run of them does not keep
                // pushing the debounce back. A full cache does not end a stall; that takes a new
                // time or a changed picture.
                if (note.Value < 100) { if (_bufferingSince < 0) _bufferingSince = _now; }
                else { _bufferingSince = -1; if (!_stalled) EndBuffering(); }
                break;
            case VlcNoteKind.Time:
                // A report may still tell the time before the seek and would pull the clock off
                // its target.
                if (isSeeking || isFinished) break;
                if (_clock.Report(note.Value))
                {
                    _lastProgress = _now;
                    if (_stalled) EndBuffering();
                }
                break;
            case VlcNoteKind.Length:
                _durationMs = Math.Max(0, note.Value);
                break;
            case VlcNoteKind.SeekIssued:
                // If the seek was issued at picture 200, picture 201 or a later one ends it.
                _seekSequence = note.Value;
                break;
        }
    }

    private void Tick(float dt)
    {
        if (_opened && _vlc.Sink.CopyNewer(ref _seenSequence, TargetFor))
        {
            // The texture is set here: a successful copy has gone through TargetFor, which creates
            // it.
            _texture!.MarkChanged();
            // A picture counts as progress only when it differs: while its input runs dry libvlc shows the last one
            // again and again.
            var sample = Sample(_texture.pixels);
            if (sample != _pictureSample)
            {
                _pictureSample = sample;
                _lastPicture = _now;
                if (_stalled) EndBuffering();
            }
            if (!hasFirstFrame)
            {
                hasFirstFrame = true;
                EndBuffering();
                _events.Enqueue(VideoEventType.FirstFrameReady);
            }
            else if (isSeeking && _seekSequence >= 0 && _seenSequence > _seekSequence) EndSeek(raise: true);
        }
        if (isSeeking && _now - _seekAt > SeekGiveUpSeconds) EndSeek(raise: true);

        // A drop at 10.0 s that is full again at 10.2 s is never shown; one still open at 10.3 s
        // is. Once there is a picture, a paused video shows no buffering.
        if (_bufferingSince >= 0 && !isBuffering && _now - _bufferingSince >= BufferingDebounceSeconds
            && (!hasFirstFrame || _wantPlaying))
            StartBuffering();

        var running = isPlaying && _vlcPlaying && !isSeeking;
        // Both must be overdue, because time reports can pause while pictures still move.
        if (running && !isBuffering && _now - _lastProgress > StallSeconds && _now - _lastPicture > StallSeconds)
        {
            _stalled = true;
            StartBuffering();
        }
        if (running && !isBuffering) _clock.Advance(dt, _rate, picturesMoving: _now - _lastPicture < 0.25);
        _clock.ClampTo(_durationMs);
    }

    /// <summary>A cheap fingerprint of a picture: a few hundred pixels spread over it.</summary>
    internal static ulong Sample(byte[] rgba)
    {
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, ulong>(rgba);
        ulong sum = 1469598103934665603;
        // A 1920 × 1080 picture has 1036800 words, so every 2036th is read, 510 in all. A change
        // that touches only skipped words goes unseen.
        var step = Math.Max(1, words.Length / 509);
        for (var i = 0; i < words.Length; i += step) sum = (sum ^ words[i]) * 1099511628211;
        return sum;
    }

    /// <summary>
    /// Called by the sink while it holds its lock. A new size gives a new texture object, so users
    /// should read the texture property again rather than keep it.
    /// </summary>
    private byte[] TargetFor(int width, int height)
    {
        if (_texture is null || _texture.width != width || _texture.height != height)
            _texture = new EngineTexture(width, height) { isStreaming = true };
        return _texture.pixels;
    }

    private void StartBuffering()
    {
        if (isBuffering) return;
        isBuffering = true;
        _events.Enqueue(VideoEventType.BufferingStarted);
    }

    private void EndBuffering()
    {
        // Cleared even when no buffering is shown, so a pending report cannot raise it later.
        _bufferingSince = -1;
        if (!isBuffering) return;
        isBuffering = false;
        _stalled = false;
        _lastProgress = _now;
        _events.Enqueue(VideoEventType.BufferingEnded);
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        // Also drops queued events and outdates notes on their way, so nothing is raised after
        // disposal.
        ResetState();
        IsDisposed = true;
        _backend.Worker.Post(_vlc.Dispose);
    }
}
