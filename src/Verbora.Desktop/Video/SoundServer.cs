namespace Verbora.Desktop.Video;

/// <summary>Whether a desktop sound server (PulseAudio or PipeWire's Pulse socket) is there for libvlc to play through.</summary>
internal static class SoundServer
{
    public static bool Present()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }
}
