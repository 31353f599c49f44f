using Verbora.Desktop.Hosting;

namespace Verbora.Desktop.Tests.Display;

/// <summary>
/// Base of the tests that open a real window: skips them without a display, gives each test a temporary folder
/// (removed afterwards) and opens hosts the way the window tests run them (no sound, fixed 1/60 s frames).
/// </summary>
public abstract class WindowTest(DisplayFixture display) : IDisposable
{
    public const float FrameSeconds = 1 / 60f;

    private TempFolder? _temp;

    protected DisplayFixture Display { get; } = display;

    /// <summary>This test's folder, made on first use.</summary>
    protected TempFolder Temp => _temp ??= new TempFolder();

    /// <summary>Skips the test when no X display can be had here.</summary>
    protected void RequireDisplay() => Skip.If(Display.SkipReason is not null, Display.SkipReason);

    /// <summary>A file in <see cref="Temp"/>, or the path in <paramref name="keepVariable"/> when set (to look at the picture afterwards).</summary>
    protected string ShotPath(string name, string? keepVariable = null) =>
        keepVariable is not null && Environment.GetEnvironmentVariable(keepVariable) is { Length: > 0 } keep ? keep : Temp.File(name);

    /// <summary>Opens a window host with <paramref name="options"/>, skipping the test without a display.</summary>
    protected DesktopHost Open(DesktopHostOptions options)
    {
        RequireDisplay();
        return new DesktopHost(options);
    }

    /// <summary>A host that renders <paramref name="frames"/> frames, saves the last to <paramref name="path"/> and ends.</summary>
    protected DesktopHost ScreenshotHost(string path, int frames) =>
        Open(new DesktopHostOptions { ScreenshotPath = path, ScreenshotFrames = frames, Audio = false, FixedDeltaTime = FrameSeconds });

    public void Dispose()
    {
        _temp?.Dispose();
        GC.SuppressFinalize(this);
    }
}
