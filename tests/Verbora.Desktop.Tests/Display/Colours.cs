/*
 * Converts engine colours, channels 0 to 1, to opaque Skia bytes: 0.5 becomes 128.
 */
using SkiaSharp;
using Verbora.Engine;

namespace Verbora.Desktop.Tests.Display;

public static class Colours
{
    public static SKColor ToSk(this Color c) => new((byte)MathF.Round(c.r * 255), (byte)MathF.Round(c.g * 255), (byte)MathF.Round(c.b * 255));
}
