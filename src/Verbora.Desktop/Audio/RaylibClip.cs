using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Verbora.Desktop.Audio;

/// <summary>
/// A clip's encoded bytes in native memory (raylib's decoders read from them for as long as a stream lives),
/// its format, and a fully decoded sound made on first one-shot.
/// </summary>
internal sealed unsafe class RaylibClip : IDisposable
{
    private readonly byte* _data;
    private readonly int _size;
    private readonly byte[] _fileType;   // ".ogg\0" for raylib
    private Sound? _sound;
    private bool _soundFailed;

    private RaylibClip(byte* data, int size, byte[] fileType)
    {
        _data = data;
        _size = size;
        _fileType = fileType;
    }

    public float Length { get; private set; }
    public int Channels { get; private set; }
    public int Frequency { get; private set; }
    public bool IsDisposed { get; private set; }

    /// <summary>Copies the bytes and checks raylib can stream them; null when it cannot.</summary>
    public static RaylibClip? Load(byte[] bytes, string nameWithExtension)
    {
        var extension = Path.GetExtension(nameWithExtension).ToLowerInvariant();
        if (bytes.Length == 0 || extension.Length < 2) return null;
        var data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.AsSpan().CopyTo(new Span<byte>(data, bytes.Length));
        var clip = new RaylibClip(data, bytes.Length, Encoding.ASCII.GetBytes(extension + "\0"));
        if (clip.OpenStream() is not { } probe) { clip.Dispose(); return null; }
        clip.Length = Raylib.GetMusicTimeLength(probe);
        clip.Channels = (int)probe.Stream.Channels;
        clip.Frequency = (int)probe.Stream.SampleRate;
        Raylib.UnloadMusicStream(probe);
        return clip;
    }

    /// <summary>A new stream over the bytes (each voice gets its own, since a stream has one position).</summary>
    public Music? OpenStream()
    {
        if (IsDisposed) return null;
        Music music;
        fixed (byte* type = _fileType) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, _data, _size);
        if (Raylib.IsMusicValid(music)) return music;
        if (music.CtxData != null) Raylib.UnloadMusicStream(music);
        return null;
    }

    /// <summary>The whole clip decoded, for one-shots that overlap; null when raylib cannot decode it.</summary>
    public Sound? DecodedSound()
    {
        if (_sound is not null || _soundFailed || IsDisposed) return _sound;
        Wave wave;
        fixed (byte* type = _fileType) wave = Raylib.LoadWaveFromMemory((sbyte*)type, _data, _size);
        if (!Raylib.IsWaveValid(wave)) { _soundFailed = true; return null; }
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound)) { _soundFailed = true; return null; }
        return _sound = sound;
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        if (_sound is { } s) Raylib.UnloadSound(s);
        _sound = null;
        NativeMemory.Free(_data);
    }
}
