using Raylib_cs;

namespace Verbora.Desktop.Window;

/// <summary>
/// Notices what the window system did to the window since the last frame that calls for showing it again even
/// when nothing in it changed: a resize, focus gained or lost, minimised or restored, the pointer
/// entering or leaving (raylib reports no expose events; these come with most of them).
/// </summary>
internal sealed class WindowEvents
{
    private (bool Focused, bool Minimized, bool Hidden, bool Cursor) _last;

    /// <summary>Whether anything above happened since the last call.</summary>
    public bool Changed()
    {
        var now = (Raylib.IsWindowFocused(), Raylib.IsWindowMinimized(), Raylib.IsWindowHidden(), Raylib.IsCursorOnScreen());
        var changed = now != _last || Raylib.IsWindowResized();
        _last = now;
        return changed;
    }

    /// <summary>A minimised or hidden window shows nothing: drawing it would be wasted.</summary>
    public static bool Invisible => Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();
}
