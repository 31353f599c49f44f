using Raylib_cs;
using Verbora.Engine;

namespace Verbora.Desktop.Audio;

/// <summary>Opens the sound device; with none (a headless machine, Xvfb in CI) sounds play silently on a simulated clock.</summary>
internal static class DesktopAudio
{
    public static IAudioBackend Open()
    {
        try
        {
            AlsaMessages.Silence();
            // raylib's own warning would repeat the line below in other words.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            try { Raylib.InitAudioDevice(); }
            finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
            Debug.LogWarning("Audio is off: no sound device could be opened, sounds play silently.");
        }
        catch (Exception e)
        {
            Debug.LogWarning($"The sound device failed to open ({e.Message}); sounds play silently.");
        }
        return new NullAudioBackend();
    }

    public static void Close(IAudioBackend backend)
    {
        if (backend is IDisposable disposable) disposable.Dispose();
    }
}
