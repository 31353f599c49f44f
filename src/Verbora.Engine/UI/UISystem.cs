namespace Verbora.Engine.UI;

/// <summary>
/// The UI as an engine service. <see cref="Install"/> hooks it into the frame loop once: at the start of each
/// frame it lays out and lets the <see cref="EventSystem"/> read the pointer and dispatch; at the end of each
/// frame it lays out again, so the host draws what the frame built. A layout runs only when a rectangle, the
/// tree or a layout setting changed since the last one (see <see cref="SetLayoutDirty"/>).
/// The first <see cref="Canvas"/> to wake installs it; hosts may call <see cref="Install"/> earlier. Installing
/// survives <see cref="World.Reset"/>, which clears the UI's own state (selection, pointer, hover).
/// </summary>
public static class UISystem
{
    private static bool _installed;
    private static bool _layoutDirty = true;
    private static int _laidOutVersion = -1;

    public static bool installed => _installed;

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        World.BeforeUpdate += BeforeUpdate;
        World.AfterFrame += AfterFrame;
        World.Resetting += OnReset;
    }

    /// <summary>Lays out every canvas now (tests and hosts call this after building a scene outside a frame).</summary>
    public static void LayoutNow()
    {
        try { LayoutPass.Run(); }
        catch (Exception e) { Debug.LogException(e); }
        _layoutDirty = false;
        _laidOutVersion = RectTransform.layoutVersion;
    }

    /// <summary>Lays out only if a size, the tree or a layout setting changed since the last layout (a move alone needs none).</summary>
    public static void LayoutIfNeeded()
    {
        if (_layoutDirty || _laidOutVersion != RectTransform.layoutVersion) LayoutNow();
    }

    /// <summary>
    /// Asks for a layout at the next frame boundary. The engine's widgets call it when a setting that a layout
    /// reads changes; a component of the app that implements <see cref="ILayoutElement"/> or
    /// <see cref="ILayoutController"/> calls it when its sizes change. Rectangle and tree changes need no call.
    /// </summary>
    public static void SetLayoutDirty() => MarkStructureDirty();

    /// <summary>A value a layout reads changed (a text, a preferred size).</summary>
    internal static void MarkLayoutDirty() => _layoutDirty = true;

    /// <summary>Which components take part in layout may have changed (one was enabled, disabled, added or removed).</summary>
    internal static void MarkStructureDirty()
    {
        _layoutDirty = true;
        LayoutPass.ForgetStructure();
    }

    private static void BeforeUpdate()
    {
        LayoutIfNeeded();
        EventSystem.current.Process();
    }

    private static void AfterFrame() => LayoutIfNeeded();

    private static void OnReset()
    {
        EventSystem.current.ResetState();
        LayoutPass.ForgetStructure();
        _layoutDirty = true;
        _laidOutVersion = -1;
    }
}
