using System.Reflection;
using System.Runtime.InteropServices;
using LibVLCSharp.Shared;

namespace Verbora.Desktop.Video;

/// <summary>
/// Loads the system's libvlc once. Debian ships only the versioned library (libvlc.so.5) unless the -dev package is
/// installed, so the binding's import names are mapped to it.
/// </summary>
internal static class LibVlcLoader
{
    private static readonly object Gate = new();
    private static bool _tried;
    private static string? _failure;

    /// <summary>Null when libvlc is ready; otherwise why it could not be loaded.</summary>
    public static string? Initialize()
    {
        lock (Gate)
        {
            if (_tried) return _failure;
            _tried = true;
            try
            {
                NativeLibrary.SetDllImportResolver(typeof(Core).Assembly, Resolve);
                Core.Initialize();
            }
            catch (Exception e)
            {
                _failure = $"libvlc could not be loaded ({e.GetType().Name}: {e.Message}); install libvlc5 and vlc-plugin-base.";
            }
            return _failure;
        }
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? searchPath)
    {
        var versioned = name switch { "libvlc" => "libvlc.so.5", "libvlccore" => "libvlccore.so.9", _ => null };
        if (versioned is null || !OperatingSystem.IsLinux()) return IntPtr.Zero;
        if (NativeLibrary.TryLoad(versioned, assembly, searchPath, out var handle)) return handle;
        return NativeLibrary.TryLoad(name + ".so", assembly, searchPath, out handle) ? handle : IntPtr.Zero;
    }
}
