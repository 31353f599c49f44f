namespace Verbora.Engine;

/// <summary>Holds the host's sound device. Until a host registers one, sounds go to a silent <see cref="NullAudioBackend"/>.</summary>
public static class AudioSystem
{
    public static IAudioBackend Backend { get; set; } = new NullAudioBackend();
}
