using System.Runtime.InteropServices;
using Raylib_cs;

namespace Verbora.Desktop.Rendering;

/// <summary>
/// Clears the colour buffer alone. raylib's ClearBackground clears the depth buffer too, which nothing here draws
/// with; under a software renderer that is a second pass over every pixel of the window each frame (a masked
/// read-modify-write, since the depth and stencil bits share one word). Keeps to the scissor like any clear.
/// </summary>
internal static unsafe class ColourClear
{
    private const uint ColorBufferBit = 0x4000;

    // raylib's own pointer to glClear (its GL loader fills it when the window opens), so the call goes to the
    // context raylib draws with; where the library does not export it, raylib's clear does the work.
    private static readonly nint* RaylibGlClear = Find();

    /// <summary>Whether clears go to raylib's glClear (the window is open and the library exports its pointer).</summary>
    public static bool ClearsColourAlone => RaylibGlClear != null && *RaylibGlClear != 0;

    public static void Clear(Color colour)
    {
        var clear = RaylibGlClear == null ? 0 : *RaylibGlClear;
        if (clear == 0)
        {
            Raylib.ClearBackground(colour);
            return;
        }
        Rlgl.ClearColor(colour.R, colour.G, colour.B, colour.A);
        ((delegate* unmanaged<uint, void>)clear)(ColorBufferBit);
    }

    private static nint* Find() =>
        NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
        && NativeLibrary.TryGetExport(raylib, "glad_glClear", out var pointer)
            ? (nint*)pointer
            : null;
}
