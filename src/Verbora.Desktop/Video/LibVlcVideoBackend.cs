using LibVLCSharp.Shared;
using Verbora.Engine;

namespace Verbora.Desktop.Video;

/// <summary>
/// Video through the system's libvlc: one libvlc instance and one worker thread for every call into it; players
/// deliver their pictures and events in <see cref="Update"/> on the frame loop. When libvlc cannot be loaded, players
/// report an error on open instead of playing.
/// </summary>
public sealed class LibVlcVideoBackend : IVideoBackend
{
    private readonly List<LibVlcVideoPlayer> _players = new();
    private bool _disposed;

    private VlcWorker? _worker;

    internal VlcWorker Worker => _worker ??= new VlcWorker();

    /// <summary>Set on the worker thread before any player's call runs there.</summary>
    internal LibVLC? Vlc { get; private set; }

    private readonly bool _audio;
    private bool _started;

    /// <summary>Why libvlc is unavailable; null when it loaded (or was not needed yet).</summary>
    public string? Failure { get; private set; }

    /// <param name="audio">False in headless and test runs: without a sound server libvlc's default output misbehaves
    /// (a seek may end the video at once).</param>
    public LibVlcVideoBackend(bool audio) => _audio = audio;

    // libvlc starts with the first player, on the worker, so a window that shows no video never loads it.
    private void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        Failure = LibVlcLoader.Initialize();
        if (Failure is not null) { Debug.LogWarning(Failure); return; }
        var args = new List<string> { "--quiet", "--no-video-title-show", "--no-osd", "--no-stats", "--avcodec-hw=none" };
        if (!_audio) args.Add("--no-audio");
        Worker.Post(() =>
        {
            try { Vlc = new LibVLC(args.ToArray()); }
            catch (Exception e) { Debug.LogError($"libvlc could not start: {e.Message}"); }
        });
    }

    public IVideoPlayer CreatePlayer()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        EnsureStarted();
        var player = new LibVlcVideoPlayer(this);
        _players.Add(player);
        return player;
    }

    public void Update(float unscaledDeltaTime)
    {
        for (var i = _players.Count - 1; i >= 0; i--)
        {
            var p = _players[i];
            if (p.IsDisposed) { _players.RemoveAt(i); continue; }
            p.Update(unscaledDeltaTime);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var p in _players.ToArray()) p.Dispose();
        _players.Clear();
        if (_worker is null) return;
        _worker.Post(() => { Vlc?.Dispose(); Vlc = null; });
        _worker.Dispose();
    }
}
