using System.Runtime.InteropServices;

namespace Verbora.Desktop.Tests.Display;

/// <summary>
/// A plain black X window over the whole screen, as another program's window would be; disposing it uncovers what
/// was below, which the X server does not keep (no backing store), so the windows there have to repaint.
/// </summary>
public sealed partial class CoveringWindow : IDisposable
{
    private readonly nint _display;
    private readonly nint _window;

    public CoveringWindow(string display, int width, int height)
    {
        _display = XOpenDisplay(display);
        if (_display == 0) throw new InvalidOperationException($"display {display} could not be opened");
        _window = XCreateSimpleWindow(_display, XDefaultRootWindow(_display), 0, 0, (uint)width, (uint)height, 0, 0, 0);
        XMapRaised(_display, _window);
        XSync(_display, 0);
    }

    public void Dispose()
    {
        XDestroyWindow(_display, _window);
        XSync(_display, 0);
        XCloseDisplay(_display);
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XCreateSimpleWindow(nint display, nint parent, int x, int y, uint width, uint height, uint borderWidth, ulong border, ulong background);

    [LibraryImport("libX11.so.6")]
    private static partial int XMapRaised(nint display, nint window);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyWindow(nint display, nint window);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);
}
