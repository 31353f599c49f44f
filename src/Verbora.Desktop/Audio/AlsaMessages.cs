using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Verbora.Desktop.Audio;

/// <summary>
/// Keeps the ALSA library's own error lines ("ALSA lib confmisc.c:855:(parse_card) cannot find card '0'"…) off
/// the console: on a machine without a sound card it prints dozens of them while the audio library probes its
/// devices, burying the lines a person needs there (the sign-in code). Our own log says once that audio is off.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static bool _silenced;

    /// <summary>Installs a handler that drops ALSA's messages; does nothing where ALSA is not installed.</summary>
    public static void Silence()
    {
        if (_silenced || !OperatingSystem.IsLinux()) return;
        try
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa) && !NativeLibrary.TryLoad("libasound.so", out alsa)) return;
            if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
            var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler;
            _silenced = set(&Drop) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            // No ALSA, no messages to silence.
        }
    }

    // ALSA's handler is variadic (file, line, function, err, fmt, ...); the fixed arguments are all it reads here,
    // and ignoring the variable ones is safe in the C calling convention.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(nint file, int line, nint function, int error, nint format) { }
}
