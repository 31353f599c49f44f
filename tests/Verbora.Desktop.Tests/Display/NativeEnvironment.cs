using System.Runtime.InteropServices;

namespace Verbora.Desktop.Tests.Display;

/// <summary>
/// Sets variables that native libraries read with getenv (GLFW's DISPLAY, ALSA's config path):
/// .NET's Environment.SetEnvironmentVariable only changes its own copy on Linux.
/// </summary>
internal static partial class NativeEnvironment
{
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);

    public static void Set(string name, string? value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (value is null) UnsetEnv(name);
        else SetEnv(name, value, 1);
    }
}
