/*
 * Drives one libvlc media player and reports back only through notes. Open creates the player on
 * first use, then Start stops what was playing, swaps in the new media and plays it; Resume and
 * Seek take the same path when libvlc has ended or stopped, and otherwise act on the running
 * player. Event handlers and TrackSize run on libvlc's threads, which is why _media and
 * _generation are volatile. Close lets go of the media but keeps the player for the next Open,
 * while Dispose frees both and comes last.
 */
using System.Collections.Concurrent;
using System.Globalization;
using LibVLCSharp.Shared;

namespace Verbora.Desktop.Video;

/// <summary>
/// The libvlc side of one player: every method runs on the <see cref="VlcWorker"/>; libvlc's events only turn into
/// <see cref="VlcNote"/>s for the frame loop (nothing is called back into libvlc from its own threads).
/// </summary>
internal sealed class VlcPlayback
{
    private readonly LibVlcVideoBackend _backend;
    private readonly ConcurrentQueue<VlcNote> _notes;
    private MediaPlayer? _mp;
    private volatile Media? _media;
    private volatile int _generation;
    /// <summary>
    /// Kept after a stop or the end so that Restart can open it again; null after Close, which
    /// makes Restart do nothing.
    /// </summary>
    private string? _source;

    public VlcPlayback(LibVlcVideoBackend backend, ConcurrentQueue<VlcNote> notes)
    {
        _backend = backend;
        _notes = notes;
        Sink = new VideoFrameSink(TrackSize);
    }

    public VideoFrameSink Sink { get; }

    /// <summary>
    /// An https source is an address. A relative path such as clips/a.mp4 is no absolute URI, and a
    /// rooted path parses as a file, so both give false.
    /// </summary>
    public static bool IsAddress(string source) => Uri.TryCreate(source, UriKind.Absolute, out var u) && !u.IsFile && u.Scheme != "";

    private void Note(VlcNoteKind kind, long value = 0, string? text = null) => _notes.Enqueue(new VlcNote(kind, _generation, value, text));

    private MediaPlayer? Player()
    {
        if (_mp is not null) return _mp;
        var vlc = _backend.Vlc;
        // Leaves _mp null, so the other methods do nothing and the next Open tries again.
        if (vlc is null) return null;
        _mp = new MediaPlayer(vlc);
        // Attached before the first Play, so libvlc finds the callbacks when it sets up its
        // picture format.
        Sink.Attach(_mp);
        _mp.Playing += (_, _) => Note(VlcNoteKind.Playing);
        _mp.Paused += (_, _) => Note(VlcNoteKind.Paused);
        _mp.Stopped += (_, _) => Note(VlcNoteKind.Stopped);
        _mp.EndReached += (_, _) => Note(VlcNoteKind.Ended);
        _mp.EncounteredError += (_, _) => Note(VlcNoteKind.Error, 0, "libvlc could not play the video");
        _mp.Buffering += (_, e) => Note(VlcNoteKind.Buffering, (long)e.Cache);
        _mp.TimeChanged += (_, e) => Note(VlcNoteKind.Time, e.Time);
        _mp.LengthChanged += (_, e) => Note(VlcNoteKind.Length, e.Length);
        return _mp;
    }

    private (uint, uint) TrackSize()
    {
        // Read once, as the worker may replace or clear the field meanwhile. A result of (0, 0)
        // makes the sink keep the size libvlc offers.
        var media = _media;
        if (media is null) return (0, 0);
        foreach (var t in media.Tracks)
            if (t.TrackType == TrackType.Video && t.Data.Video.Width > 0) return (t.Data.Video.Width, t.Data.Video.Height);
        return (0, 0);
    }

    /// <summary>Opens a source for a new generation of notes; paused, it stops at its first picture.</summary>
    public void Open(int generation, string source, bool paused)
    {
        var mp = Player();
        // Set before the null check, so that the error note carries the new number and is not
        // dropped by the frame loop.
        _generation = generation;
        if (mp is null) { Note(VlcNoteKind.Error, 0, _backend.Failure ?? "libvlc did not start"); return; }
        _source = source;
        Start(mp, 0, paused);
    }

    /// <summary>Plays the open source again from <paramref name="startMs"/> (after its end or a stop).</summary>
    public void Restart(long startMs, bool paused)
    {
        if (_mp is null || _source is null) return;
        Start(_mp, startMs, paused);
    }

    private void Start(MediaPlayer mp, long startMs, bool paused)
    {
        mp.Stop();
        var old = _media;
        var options = new List<string>();
        if (paused) options.Add(":start-paused");
        // The option takes seconds with a decimal point: 12345 ms becomes 12.345. The invariant
        // culture keeps a comma out.
        if (startMs > 0) options.Add(":start-time=" + (startMs / 1000.0).ToString("0.###", CultureInfo.InvariantCulture));
        var media = IsAddress(_source!)
            ? new Media(_backend.Vlc!, _source!, FromType.FromLocation, options.ToArray())
            : new Media(_backend.Vlc!, Path.GetFullPath(_source!), FromType.FromPath, options.ToArray());
        // Set before Play, because the format callback looks up the track size through this field.
        _media = media;
        mp.Media = media;
        // Disposed only once the player holds the new media.
        old?.Dispose();
        // Sent before Play, so each picture of this start has a higher number. A restart sends it
        // too, which sets the count of decoded frames back to 0.
        Note(VlcNoteKind.Opened, Sink.Sequence);
        if (!mp.Play()) Note(VlcNoteKind.Error, 0, "libvlc could not start the video");
    }

    /// <summary>True when the player has ended or stopped, so playing needs a restart.</summary>
    public bool NeedsRestart => _mp is null || _mp.State is VLCState.Ended or VLCState.Stopped or VLCState.NothingSpecial or VLCState.Error;

    public void Resume(long fromMs)
    {
        if (_mp is null) return;
        if (NeedsRestart) Restart(fromMs, false);
        else _mp.SetPause(false);
    }

    public void Pause()
    {
        if (_mp is { State: VLCState.Playing or VLCState.Buffering or VLCState.Opening }) _mp.SetPause(true);
    }

    public void Stop() => _mp?.Stop();

    public void Seek(long ms, bool playing)
    {
        if (_mp is null) return;
        // After the end or a stop there is no running position to move, so the source is opened
        // again at the target, paused unless the caller wants it playing.
        if (NeedsRestart) Restart(ms, !playing);
        else _mp.Time = ms;
        // Read after the seek is issued, so pictures shown before it do not count as its result.
        Note(VlcNoteKind.SeekIssued, Sink.Sequence);
    }

    public void SetRate(float rate) => _mp?.SetRate(rate);

    public void SetVolume(float volume)
    {
        // libvlc takes percent, so 0.5 becomes 50.
        if (_mp is not null) _mp.Volume = (int)MathF.Round(Math.Clamp(volume, 0f, 1f) * 100f);
    }

    public void Close(int generation)
    {
        _generation = generation;
        _mp?.Stop();
        // Detached before the media is disposed, so the player does not keep using it.
        if (_mp is not null) _mp.Media = null;
        _media?.Dispose();
        _media = null;
        _source = null;
    }

    /// <summary>Stops libvlc (its picture thread ends), then frees the player and the buffer.</summary>
    public void Dispose()
    {
        // The frame loop's numbers start at 0 and rise, so -1 matches no open.
        Close(-1);
        _mp?.Dispose();
        _mp = null;
        // Last, because until the player is gone its picture thread could still write into the
        // buffer.
        Sink.Dispose();
    }
}
