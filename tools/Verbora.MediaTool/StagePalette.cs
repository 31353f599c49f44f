/*
 * Supplies gradient colour pairs, display names and shared text colours for drawing. Stage lookups
 * go through one table keyed by the exact, case-sensitive stage string, and an unknown stage
 * yields a fallback instead of an exception. A colour given as hex bypasses the table and has its
 * darker foot computed.
 */
using SkiaSharp;

namespace Verbora.MediaTool;

/// <summary>Each stage's slide colours, and the Persian stage names the app shows.</summary>
internal static class StagePalette
{
    private static readonly Dictionary<string, (SKColor Top, SKColor Bottom, string Persian)> Stages = new()
    {
        ["Free"] = (new SKColor(0x0F, 0x76, 0x6E), new SKColor(0x06, 0x3B, 0x37), "رایگان"),
        ["Elementary"] = (new SKColor(0x1D, 0x4E, 0xD8), new SKColor(0x0B, 0x24, 0x6B), "ابتدایی"),
        ["Diploma"] = (new SKColor(0x43, 0x38, 0xCA), new SKColor(0x1E, 0x1B, 0x4B), "دیپلم"),
        ["PostgraduateDiploma"] = (new SKColor(0x7E, 0x22, 0xCE), new SKColor(0x3B, 0x07, 0x64), "فوق دیپلم"),
        ["Bachelor"] = (new SKColor(0xBE, 0x18, 0x5D), new SKColor(0x50, 0x07, 0x24), "لیسانس"),
        ["Master"] = (new SKColor(0xC2, 0x41, 0x0C), new SKColor(0x5A, 0x1A, 0x05), "فوق لیسانس"),
        ["PhD"] = (new SKColor(0x15, 0x80, 0x3D), new SKColor(0x05, 0x2E, 0x16), "دکترا"),
        ["Postdoctoral"] = (new SKColor(0x33, 0x41, 0x55), new SKColor(0x0F, 0x17, 0x2A), "فوق دکترا"),
    };

    /// <summary>
    /// An unknown stage gets the same slate pair as Postdoctoral, so a missing key shows only as
    /// that colour.
    /// </summary>
    public static (SKColor Top, SKColor Bottom) Colors(string stage) =>
        Stages.TryGetValue(stage, out var s) ? (s.Top, s.Bottom) : (new SKColor(0x33, 0x41, 0x55), new SKColor(0x0F, 0x17, 0x2A));

    /// <summary>
    /// An unlisted stage comes back unchanged, so its raw key becomes the label.
    /// </summary>
    public static string Persian(string stage) => Stages.TryGetValue(stage, out var s) ? s.Persian : stage;

    /// <summary>"#RRGGBB" to a colour, and a darker one for the gradient's foot.</summary>
    public static (SKColor Top, SKColor Bottom) FromHex(string hex)
    {
        var top = SKColor.Parse(hex);
        // Each channel is cut to 35% and truncated, so 255 gives 89; the foot is opaque whatever
        // alpha was parsed.
        return (top, new SKColor((byte)(top.Red * 0.35), (byte)(top.Green * 0.35), (byte)(top.Blue * 0.35)));
    }

    public static readonly SKColor Text = SKColors.White;
    public static readonly SKColor Meaning = new(0xFD, 0xE6, 0x8A);
    /// <summary>
    /// Alpha 0xC0 is about 75% opaque, so the background tints it.
    /// </summary>
    public static readonly SKColor Soft = new(0xFF, 0xFF, 0xFF, 0xC0);
    public static readonly SKColor Veil = new(0x00, 0x00, 0x00, 0x40);
}
