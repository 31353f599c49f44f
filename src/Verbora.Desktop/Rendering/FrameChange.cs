namespace Verbora.Desktop.Rendering;

/// <summary>How a frame differs from the last one drawn: not at all, everywhere, or within <see cref="Area"/>.</summary>
internal readonly record struct FrameChange(bool IsNone, bool IsAll, (int X, int Y, int W, int H) Area)
{
    public static FrameChange None => new(true, false, default);
    public static FrameChange All => new(false, true, default);
    public static FrameChange Part((int X, int Y, int W, int H) area) => new(false, false, area);
}
