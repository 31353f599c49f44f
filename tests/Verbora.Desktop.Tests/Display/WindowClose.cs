using System.Runtime.InteropServices;

namespace Verbora.Desktop.Tests.Display;

/// <summary>
/// Presses a window's close button the way a window manager does: a WM_DELETE_WINDOW message to the window
/// (xdotool's windowclose destroys the window instead, which no real close button does).
/// </summary>
internal static partial class WindowClose
{
    private const int ClientMessage = 33;

    /// <summary>Sends the message; false when the window no longer exists (the X error is caught, not fatal).</summary>
    public static unsafe bool Send(string display, long window)
    {
        var x = XOpenDisplay(display);
        if (x == 0) throw new InvalidOperationException($"Cannot open display {display}.");
        // Xlib's own handler ends the whole process on an error, such as a window closed meanwhile.
        _failed = false;
        var previous = XSetErrorHandler(&NoteError);
        try
        {
            var message = new XClientMessageEvent
            {
                type = ClientMessage,
                window = (nint)window,
                message_type = XInternAtom(x, "WM_PROTOCOLS", 0),
                format = 32,
                l0 = XInternAtom(x, "WM_DELETE_WINDOW", 0),
            };
            if (XSendEvent(x, (nint)window, 0, 0, ref message) == 0) throw new InvalidOperationException("XSendEvent failed.");
            XSync(x, 0);
            return !_failed;
        }
        finally
        {
            XCloseDisplay(x);
            XSetErrorHandler(previous);
        }
    }

    [ThreadStatic] private static bool _failed;

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int NoteError(nint display, nint error)
    {
        _failed = true;
        return 0;
    }

    [LibraryImport("libX11.so.6")]
    private static unsafe partial delegate* unmanaged[Cdecl]<nint, nint, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    // XEvent is a union of 24 longs; the client message member laid out for 64-bit Xlib.
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct XClientMessageEvent
    {
        public int type;
        public nint serial;
        public int send_event;
        public nint display;
        public nint window;
        public nint message_type;
        public int format;
        public nint l0, l1, l2, l3, l4;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(nint display, nint window, int propagate, nint mask, ref XClientMessageEvent e);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
