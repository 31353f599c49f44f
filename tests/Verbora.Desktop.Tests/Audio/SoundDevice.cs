using Verbora.Desktop.Tests.Display;

namespace Verbora.Desktop.Tests.Audio;

/// <summary>
/// Points miniaudio at an ALSA configuration written for the test (and away from any sound server), so sound
/// tests behave the same on a developer's desktop and on a machine with no sound card.
/// </summary>
internal static class SoundDevice
{
    /// <summary>ALSA's null device: accepts and discards samples in real time, like a sound card no one hears.</summary>
    public static void UseSilentCard() => Use("pcm.!default { type null }\n");

    /// <summary>A card that does not exist: opening the device fails, as on a headless machine.</summary>
    public static void UseMissingCard() => Use("pcm.!default { type hw card 99 }\nctl.!default { type hw card 99 }\n");

    private static void Use(string config)
    {
        var path = Path.Combine(Path.GetTempPath(), $"verbora-asound-{Environment.ProcessId}-{config.GetHashCode():x8}.conf");
        File.WriteAllText(path, config);
        NativeEnvironment.Set("ALSA_CONFIG_PATH", path);
        NativeEnvironment.Set("PULSE_SERVER", "unix:/nonexistent/verbora-test");
        NativeEnvironment.Set("JACK_NO_START_SERVER", "1");
    }
}
