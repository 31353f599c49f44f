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
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
            Debug.LogWarning("No sound device could be opened; sounds play silently.");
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
