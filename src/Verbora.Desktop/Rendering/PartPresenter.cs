using System.Runtime.InteropServices;
using Verbora.Engine;

namespace Verbora.Desktop.Rendering;

/// <summary>
/// Puts part of the back buffer on the window without swapping (GLX_MESA_copy_sub_buffer, which Mesa's drivers
/// have, the software one included). A swap copies or flips the whole window and leaves the back buffer undefined;
/// copying only the changed part costs a fraction of that and keeps the back buffer holding the whole frame, so the
/// next small change is drawn straight over it. Null where the extension is missing (no GLX, or another driver).
/// </summary>
internal sealed unsafe partial class PartPresenter
{
    private const string Extension = "GLX_MESA_copy_sub_buffer";

    private readonly nint _display;
    private readonly delegate* unmanaged<nint, nint, int, int, int, int, void> _copySubBuffer;

    private PartPresenter(nint display, delegate* unmanaged<nint, nint, int, int, int, int, void> copySubBuffer)
    {
        _display = display;
        _copySubBuffer = copySubBuffer;
    }

    /// <summary>
    /// The presenter for the window whose GL context is current on this thread, or null. VERBORA_PRESENT_PARTS=0
    /// turns it off (every presented frame is then swapped whole, as without the extension).
    /// </summary>
    public static PartPresenter? ForCurrentWindow()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("VERBORA_PRESENT_PARTS") == "0") return null;
        try
        {
            var display = glXGetCurrentDisplay();
            if (display == 0 || glXGetCurrentDrawable() == 0) return null;
            var extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, XDefaultScreen(display)));
            if (extensions is null || !extensions.Split(' ').Contains(Extension)) return null;
            var copy = glXGetProcAddressARB("glXCopySubBufferMESA");
            return copy == 0 ? null : new PartPresenter(display, (delegate* unmanaged<nint, nint, int, int, int, int, void>)copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Debug.LogWarning($"Changed parts of the window are presented by whole swaps: {e.Message}");
            return null;
        }
    }

    /// <summary>Copies the part (window pixels, y down) of the back buffer, drawn and flushed, to the window.</summary>
    public void Present((int X, int Y, int W, int H) part, int windowHeight)
    {
        var drawable = glXGetCurrentDrawable();
        if (drawable == 0 || part.W <= 0 || part.H <= 0) return;
        // GL rows count from the bottom.
        _copySubBuffer(_display, drawable, part.X, windowHeight - part.Y - part.H, part.W, part.H);
    }

    [LibraryImport("libGL.so.1")]
    private static partial nint glXGetCurrentDisplay();

    [LibraryImport("libGL.so.1")]
    private static partial nint glXGetCurrentDrawable();

    [LibraryImport("libGL.so.1")]
    private static partial nint glXQueryExtensionsString(nint display, int screen);

    [LibraryImport("libGL.so.1", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint glXGetProcAddressARB(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);
}
