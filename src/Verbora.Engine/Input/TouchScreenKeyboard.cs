namespace Verbora.Engine;

/// <summary>The on-screen keyboard. A desktop has none: it is reported hidden unless a host says otherwise.</summary>
public static class TouchScreenKeyboard
{
    public static bool visible { get; set; }

    /// <summary>The keyboard's area in window pixels (empty when hidden).</summary>
    public static Rect area { get; set; }

    public static bool hideInput { get; set; }
}
