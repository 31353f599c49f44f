using Raylib_cs;
using Verbora.Engine;

namespace Verbora.Desktop.Input;

/// <summary>
/// Plugs the system clipboard (through raylib, so X11 selections) into the engine's <see cref="Clipboard"/>.
/// GLFW allows clipboard calls only on the window's thread; elsewhere the last text seen there is used.
/// </summary>
internal static class RaylibClipboard
{
    private static int _windowThread;
    private static string _lastKnown = "";

    public static void Install()
    {
        _windowThread = Environment.CurrentManagedThreadId;
        Clipboard.Read = Read;
        Clipboard.Write = Write;
    }

    private static bool OnWindowThread => Environment.CurrentManagedThreadId == _windowThread && Raylib.IsWindowReady();

    private static string Read()
    {
        if (!OnWindowThread) return _lastKnown;
        return _lastKnown = Raylib.GetClipboardText_() ?? "";
    }

    private static void Write(string text)
    {
        _lastKnown = text;
        if (OnWindowThread) Raylib.SetClipboardText(text);
        else MainThread.Post(() => { if (Raylib.IsWindowReady()) Raylib.SetClipboardText(text); });
    }
}
