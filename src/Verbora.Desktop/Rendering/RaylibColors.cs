using RlColor = Raylib_cs.Color;
using EngineColor = Verbora.Engine.Color;

namespace Verbora.Desktop.Rendering;

/// <summary>Engine colours (float channels) to raylib's bytes.</summary>
internal static class RaylibColors
{
    public static RlColor From(EngineColor c) => FromRgba(c.ToRgba32());

    /// <summary>From packed 0xRRGGBBAA.</summary>
    public static RlColor FromRgba(uint rgba) => new((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
}
