/*
 * Owns the sound device's loaded clips and live voices. LoadClip registers a clip whose native
 * bytes stay allocated until ReleaseClip or Dispose frees them, and both make the voices let go
 * first, because open streams read those bytes. Update has to keep running while anything plays,
 * since it passes the frame time to each voice to refill its stream.
 */
using Raylib_cs;
using Verbora.Engine;

namespace Verbora.Desktop.Audio;

/// <summary>The engine's sound device on raylib (miniaudio). Every call comes from the window's thread.</summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly List<RaylibAudioVoice> _voices = [];
    private readonly HashSet<RaylibClip> _clips = [];

    public AudioClipInfo? LoadClip(byte[] data, string nameWithExtension)
    {
        var clip = RaylibClip.Load(data, nameWithExtension);
        if (clip is null) return null;
        _clips.Add(clip);
        return new AudioClipInfo(clip.Length, clip.Channels, clip.Frequency, clip);
    }

    public AudioClipInfo? LoadClipFile(string path) => File.Exists(path) ? LoadClip(File.ReadAllBytes(path), path) : null;

    public void ReleaseClip(AudioClip clip)
    {
        if (ClipOf(clip) is not { } data) return;
        foreach (var voice in _voices.ToArray()) voice.Forget(clip);
        _clips.Remove(data);
        data.Dispose();
    }

    public IAudioVoice CreateVoice()
    {
        var voice = new RaylibAudioVoice(this);
        _voices.Add(voice);
        return voice;
    }

    public void Update(float unscaledDeltaTime)
    {
        foreach (var voice in _voices) voice.Update(unscaledDeltaTime);
    }

    /// <summary>
    /// Gives null for a handle of another kind or a clip already freed, so a second release does
    /// nothing.
    /// </summary>
    internal static RaylibClip? ClipOf(AudioClip clip) => clip.handle is RaylibClip { IsDisposed: false } c ? c : null;

    internal void Remove(RaylibAudioVoice voice) => _voices.Remove(voice);

    public void Dispose()
    {
        // Walks a copy because each voice's Dispose removes it from _voices.
        foreach (var voice in _voices.ToArray()) voice.Dispose();
        foreach (var clip in _clips) clip.Dispose();
        _clips.Clear();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
