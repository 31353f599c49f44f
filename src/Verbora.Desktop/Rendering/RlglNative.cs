using System.Runtime.InteropServices;

namespace Verbora.Desktop.Rendering;

/// <summary>rlgl calls Raylib-cs binds wrongly: its BlitFramebuffer takes none of the native function's arguments.</summary>
internal static partial class RlglNative
{
    public const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, AnyFramebuffer = 0x8D40;
    public const int ColorBufferBit = 0x4000;

    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    public static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
