using System.Runtime.InteropServices;
using SkiaSharp;

namespace Verbora.Desktop.Tests.Display;

/// <summary>
/// What the X server shows in a window, read with XGetImage: the pixels a user sees, unlike a screenshot of the
/// back buffer, which is right even when presenting put the wrong pixels on the window.
/// </summary>
public static partial class WindowPixels
{
    /// <summary>The window's pixels (x right, y down) as 0xRRGGBB; the window must be mapped and not covered.</summary>
    public static uint[,] Read(string display, string windowId, int width, int height)
    {
        var dpy = XOpenDisplay(display);
        if (dpy == 0) throw new InvalidOperationException($"display {display} could not be opened");
        try
        {
            var window = (nint)Convert.ToInt64(windowId, windowId.StartsWith("0x", StringComparison.Ordinal) ? 16 : 10);
            const int ZPixmap = 2;
            var image = XGetImage(dpy, window, 0, 0, (uint)width, (uint)height, ~0UL, ZPixmap);
            if (image == 0) throw new InvalidOperationException($"window {windowId} could not be read");
            try
            {
                var header = Marshal.PtrToStructure<XImageHeader>(image);
                if (header.BitsPerPixel != 32) throw new NotSupportedException($"{header.BitsPerPixel} bits a pixel");
                var pixels = new uint[width, height];
                for (var y = 0; y < height; y++)
                    for (var x = 0; x < width; x++)
                        pixels[x, y] = (uint)Marshal.ReadInt32(header.Data, y * header.BytesPerLine + 4 * x) & 0xFFFFFF;
                return pixels;
            }
            finally { XDestroyImage(image); }
        }
        finally { XCloseDisplay(dpy); }
    }

    /// <summary>Pixels of <paramref name="shot"/> unlike the window's (colour channels only).</summary>
    public static int CountUnlike(uint[,] window, Screenshot shot)
    {
        var n = 0;
        for (var y = 0; y < shot.Height; y++)
            for (var x = 0; x < shot.Width; x++)
            {
                SKColor c = shot.At(x, y);
                if (window[x, y] != ((uint)c.Red << 16 | (uint)c.Green << 8 | c.Blue)) n++;
            }
        return n;
    }

    // The leading fields of Xlib's XImage (x86-64 layout).
    [StructLayout(LayoutKind.Sequential)]
    private struct XImageHeader
    {
        public int Width, Height, XOffset, Format;
        public nint Data;
        public int ByteOrder, BitmapUnit, BitmapBitOrder, BitmapPad, Depth, BytesPerLine, BitsPerPixel;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    // XDestroyImage is a macro over the image's own function table; XFree of data and header does the same for
    // an image XGetImage made.
    private static void XDestroyImage(nint image)
    {
        var header = Marshal.PtrToStructure<XImageHeader>(image);
        XFree(header.Data);
        XFree(image);
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);
}
