namespace Verbora.Engine;

/// <summary>
/// The sound device, implemented by the host (raylib in the window, <see cref="NullAudioBackend"/> headless).
/// Every call comes from the main thread.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Loads a sound from encoded bytes; the extension of the name tells the format. Null when it is not a sound it plays.</summary>
    AudioClipInfo? LoadClip(byte[] data, string nameWithExtension);

    /// <summary>Loads a sound file; null when it is missing or not a sound it plays.</summary>
    AudioClipInfo? LoadClipFile(string path);

    /// <summary>Frees what <see cref="LoadClip"/> made for the clip; voices playing it stop.</summary>
    void ReleaseClip(AudioClip clip);

    /// <summary>A new voice: what one sound source plays through.</summary>
    IAudioVoice CreateVoice();

    /// <summary>Once per frame with the unscaled frame time (streams are refilled, simulated playback advances).</summary>
    void Update(float unscaledDeltaTime);
}
