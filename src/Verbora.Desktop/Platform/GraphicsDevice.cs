using System.Runtime.InteropServices;
using Raylib_cs;

namespace Verbora.Desktop.Platform;

/// <summary>What the window's GL context says about the graphics device. Call on the window's thread.</summary>
public static partial class GraphicsDevice
{
    private const uint VendorName = 0x1F00, RendererName = 0x1F01, VersionText = 0x1F02;

    /// <summary>The renderer's name (for example "llvmpipe (LLVM 15.0.6, 256 bits)"), or null without a context.</summary>
    public static string? Name() => Query(RendererName);

    public static string? Vendor() => Query(VendorName);

    public static string? Version() => Query(VersionText);

    /// <summary>The GL flavour raylib runs on, by the engine's usual names.</summary>
    public static string Api() => Rlgl.GetVersion() switch
    {
        GlVersion.OpenGl11 or GlVersion.OpenGl21 => "OpenGL",
        GlVersion.OpenGl33 or GlVersion.OpenGl43 => "OpenGLCore",
        GlVersion.OpenGlEs20 => "OpenGLES2",
        _ => "Null",
    };

    /// <summary>A shader-model-like level from the GL version (33 gives 35, 43 gives 45), as engines report it.</summary>
    public static int ShaderLevel() => Rlgl.GetVersion() switch
    {
        GlVersion.OpenGl43 => 45,
        GlVersion.OpenGl33 => 35,
        GlVersion.OpenGl21 or GlVersion.OpenGlEs20 => 20,
        _ => 0,
    };

    private static string? Query(uint name)
    {
        try
        {
            var text = glGetString(name);
            return text == 0 ? null : Marshal.PtrToStringUTF8(text);
        }
        catch (DllNotFoundException) { return null; }
        catch (EntryPointNotFoundException) { return null; }
    }

    [LibraryImport("libGL.so.1")]
    private static partial nint glGetString(uint name);
}
