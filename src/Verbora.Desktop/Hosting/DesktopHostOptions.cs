using System.Globalization;
using Verbora.Engine;

namespace Verbora.Desktop.Hosting;

/// <summary>How <see cref="DesktopHost"/> opens and runs the window.</summary>
public sealed class DesktopHostOptions
{
    public string Title { get; init; } = "Verbora";

    /// <summary>When set, the host renders <see cref="ScreenshotFrames"/> frames, saves this PNG and ends.</summary>
    public string? ScreenshotPath { get; init; }

    public int ScreenshotFrames { get; init; } = 3;

    /// <summary>Window size in pixels; null picks the orientation's size for the display.</summary>
    public int? WindowWidth { get; init; }

    public int? WindowHeight { get; init; }

    public bool Resizable { get; init; } = true;

    /// <summary>The longest frame the clock reports, so a stall does not jump animations ahead.</summary>
    public float MaxDeltaTime { get; init; } = 0.1f;

    /// <summary>A fixed frame time instead of the real clock (tests step a manual clock).</summary>
    public float? FixedDeltaTime { get; init; }

    /// <summary>Ends the run after this many frames (tests, benchmarks).</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Runs frames as fast as they render, ignoring the frame-rate and vertical-sync settings (benchmarks).</summary>
    public bool Unthrottled { get; init; }

    /// <summary>Opens the sound device; off, sounds play silently.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Plays videos through libvlc; off, videos are simulated on the frame clock (no decoder).</summary>
    public bool Video { get; init; } = true;

    /// <summary>Draws commands sharing a texture together where the picture stays the same (off for comparisons).</summary>
    internal bool GroupByTexture { get; init; } = true;

    /// <summary>Shows the last frame again while nothing on screen changed (off for comparisons).</summary>
    internal bool ReuseStillFrames { get; init; } = true;

    /// <summary>Ctrl+Q ends the run as closing the window does.</summary>
    public bool QuitOnCtrlQ { get; init; } = true;

    /// <summary>Draws each label as one quad from a page of label pictures (off: glyph by glyph, for comparisons).</summary>
    internal bool LabelsFromPages { get; init; } = true;

    /// <summary>Draws a scrolled frame by moving the last frame's pixels; off, such frames are drawn whole (tests and benchmarks compare).</summary>
    internal bool CopyScrolls { get; init; } = true;

    /// <summary>Folds a see-through veil over the whole window into what lies beneath it; off, it is drawn as a layer (tests and benchmarks compare).</summary>
    internal bool FoldVeils { get; init; } = true;

    /// <summary>Fills large opaque panels by clears where that paints the same pixels; off, as quads (tests and benchmarks compare).</summary>
    internal bool ClearPanels { get; init; } = true;

    /// <summary>The colour behind everything drawn.</summary>
    public Color Background { get; init; } = Color.white;

    /// <summary>Options from the command line: <c>--screenshot PATH</c> and <c>--frames N</c>; other arguments are left to the app.</summary>
    public static DesktopHostOptions FromArgs(IReadOnlyList<string> args, string title = "Verbora")
    {
        string? screenshot = null;
        var frames = 3;
        for (var i = 0; i < args.Count; i++)
        {
            var (name, inline) = Split(args[i]);
            string? Value() => inline ?? (i + 1 < args.Count ? args[++i] : null);
            switch (name)
            {
                case "--screenshot":
                    screenshot = Value();
                    if (string.IsNullOrWhiteSpace(screenshot)) throw new ArgumentException("--screenshot needs a file path.");
                    break;
                case "--frames":
                    var text = Value();
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames < 1)
                        throw new ArgumentException($"--frames needs a whole number of at least 1, not '{text}'.");
                    break;
            }
        }
        return new DesktopHostOptions { Title = title, ScreenshotPath = screenshot, ScreenshotFrames = frames };
    }

    private static (string Name, string? Inline) Split(string arg)
    {
        var eq = arg.IndexOf('=');
        return arg.StartsWith("--", StringComparison.Ordinal) && eq > 2 ? (arg[..eq], arg[(eq + 1)..]) : (arg, null);
    }
}
