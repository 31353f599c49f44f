using System.Runtime.InteropServices;
using System.Text;
using LibVLCSharp.Shared;

namespace Verbora.Desktop.Video;

/// <summary>
/// Where libvlc writes pictures: one RGBA buffer at the video track's own size (the size libvlc offers is the coded
/// one, padded to whole macroblocks, which would stretch the picture). Its callbacks run on libvlc's picture thread;
/// the frame loop copies the newest picture out under the same lock.
/// </summary>
internal sealed unsafe class VideoFrameSink : IDisposable
{
    private readonly object _sync = new();
    private readonly Func<(uint Width, uint Height)> _trackSize;
    private byte* _buffer;
    private int _width, _height, _pitch;
    private long _sequence;

    // Held so the garbage collector keeps the delegates libvlc calls.
    private readonly MediaPlayer.LibVLCVideoFormatCb _format;
    private readonly MediaPlayer.LibVLCVideoCleanupCb _cleanup;
    private readonly MediaPlayer.LibVLCVideoLockCb _lock;
    private readonly MediaPlayer.LibVLCVideoUnlockCb _unlock;
    private readonly MediaPlayer.LibVLCVideoDisplayCb _display;

    /// <param name="trackSize">The open media's video track size (0 when unknown), read when the picture format is set.</param>
    public VideoFrameSink(Func<(uint Width, uint Height)> trackSize)
    {
        _trackSize = trackSize;
        _format = Format;
        _cleanup = Cleanup;
        _lock = Lock;
        _unlock = Unlock;
        _display = Display;
    }

    /// <summary>Pictures shown by libvlc so far (a new number means a new picture to copy).</summary>
    public long Sequence => Interlocked.Read(ref _sequence);

    public void Attach(MediaPlayer player)
    {
        player.SetVideoFormatCallbacks(_format, _cleanup);
        player.SetVideoCallbacks(_lock, _unlock, _display);
    }

    private static uint Align32(uint v) => (v + 31) & ~31u;

    private uint Format(ref IntPtr opaque, IntPtr chroma, ref uint width, ref uint height, ref uint pitches, ref uint lines)
    {
        var (tw, th) = SafeTrackSize();
        if (tw > 0 && th > 0 && tw <= width + 64 && th <= height + 64) (width, height) = (tw, th);
        var fourcc = Encoding.ASCII.GetBytes("RGBA");
        Marshal.Copy(fourcc, 0, chroma, 4);
        pitches = Align32(width * 4);
        lines = Align32(height);
        lock (_sync)
        {
            Free();
            _width = (int)width;
            _height = (int)height;
            _pitch = (int)pitches;
            _buffer = (byte*)NativeMemory.AlignedAlloc((nuint)(pitches * lines), 64);
            new Span<byte>(_buffer, (int)(pitches * lines)).Clear();
        }
        return 1;
    }

    private (uint, uint) SafeTrackSize()
    {
        try { return _trackSize(); }
        catch { return (0, 0); }
    }

    private void Cleanup(ref IntPtr opaque)
    {
        lock (_sync) Free();
    }

    private IntPtr Lock(IntPtr opaque, IntPtr planes)
    {
        Monitor.Enter(_sync);
        *(IntPtr*)planes = (IntPtr)_buffer;
        return IntPtr.Zero;
    }

    private void Unlock(IntPtr opaque, IntPtr picture, IntPtr planes)
    {
        if (Monitor.IsEntered(_sync)) Monitor.Exit(_sync);
    }

    private void Display(IntPtr opaque, IntPtr picture) => Interlocked.Increment(ref _sequence);

    /// <summary>
    /// Copies the newest picture, when it is newer than <paramref name="seen"/>, into the array
    /// <paramref name="targetFor"/> gives for its size (width × height × 4 bytes); returns whether it copied.
    /// </summary>
    public bool CopyNewer(ref long seen, Func<int, int, byte[]> targetFor)
    {
        lock (_sync)
        {
            var seq = Sequence;
            if (seq == seen || _buffer == null || _width <= 0 || _height <= 0) return false;
            var row = _width * 4;
            var target = targetFor(_width, _height);
            if (target.Length < row * _height) return false;
            if (_pitch == row) new ReadOnlySpan<byte>(_buffer, row * _height).CopyTo(target);
            else
                for (var y = 0; y < _height; y++)
                    new ReadOnlySpan<byte>(_buffer + (long)y * _pitch, row).CopyTo(target.AsSpan(y * row, row));
            seen = seq;
            return true;
        }
    }

    private void Free()
    {
        if (_buffer != null) NativeMemory.AlignedFree(_buffer);
        _buffer = null;
        _width = _height = _pitch = 0;
    }

    /// <summary>Frees the buffer; call once libvlc has stopped (its picture thread is gone).</summary>
    public void Dispose()
    {
        lock (_sync) Free();
    }
}
