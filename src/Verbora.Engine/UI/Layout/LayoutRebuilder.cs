namespace Verbora.Engine.UI;

/// <summary>Layout on demand, for code that must read sizes before the frame's layout runs.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out <paramref name="layoutRoot"/> and everything below it now (its size too, if it has a fitter).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        ArgumentNullException.ThrowIfNull(layoutRoot);
        LayoutPass.Run(layoutRoot.gameObject);
    }

    /// <summary>Asks for a layout at the next frame boundary.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect) => UISystem.SetLayoutDirty();
}
