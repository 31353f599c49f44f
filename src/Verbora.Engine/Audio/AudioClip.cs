namespace Verbora.Engine;

/// <summary>A loaded sound. Its data lives in the host's audio backend (<see cref="handle"/>).</summary>
public sealed class AudioClip
{
    private AudioClip(string name, AudioClipInfo info, IAudioBackend backend)
    {
        this.name = name;
        length = info.Length;
        channels = info.Channels;
        frequency = info.Frequency;
        handle = info.Handle;
        this.backend = backend;
    }

    public string name { get; }

    /// <summary>Seconds.</summary>
    public float length { get; }

    public int channels { get; }

    public int frequency { get; }

    /// <summary>The backend's own object for this sound; the engine never reads it.</summary>
    public object? handle { get; }

    /// <summary>The backend that loaded the clip (a clip only plays on it).</summary>
    public IAudioBackend backend { get; }

    public bool isUnloaded { get; private set; }

    /// <summary>
    /// A clip from encoded bytes (".mp3", ".ogg", ".wav"… in the name tells the format); null, with a log line,
    /// when the backend cannot read them.
    /// </summary>
    public static AudioClip? FromBytes(byte[] data, string nameWithExtension)
    {
        ArgumentNullException.ThrowIfNull(data);
        var backend = AudioSystem.Backend;
        return Make(Path.GetFileNameWithoutExtension(nameWithExtension), backend, () => backend.LoadClip(data, nameWithExtension), nameWithExtension);
    }

    /// <summary>A clip from a sound file; null, with a log line, when it is missing or unreadable.</summary>
    public static AudioClip? FromFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var backend = AudioSystem.Backend;
        return Make(Path.GetFileNameWithoutExtension(path), backend, () => backend.LoadClipFile(path), path);
    }

    /// <summary>Frees the sound in the backend; voices playing it stop.</summary>
    public void Unload()
    {
        if (isUnloaded) return;
        isUnloaded = true;
        backend.ReleaseClip(this);
    }

    public override string ToString() => $"{name} ({length:0.##} s)";

    private static AudioClip? Make(string name, IAudioBackend backend, Func<AudioClipInfo?> load, string source)
    {
        AudioClipInfo? info;
        try { info = load(); }
        catch (Exception e)
        {
            Debug.LogWarning($"Audio clip {source} could not be loaded: {e.Message}");
            return null;
        }
        if (info is null)
        {
            Debug.LogWarning($"Audio clip {source} is not a sound the audio backend can play.");
            return null;
        }
        return new AudioClip(name, info, backend);
    }
}
