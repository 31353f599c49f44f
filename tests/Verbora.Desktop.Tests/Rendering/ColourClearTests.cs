using Verbora.Desktop.Hosting;
using Verbora.Desktop.Rendering;
using Verbora.Desktop.Tests.Display;

namespace Verbora.Desktop.Tests.Rendering;

/// <summary>
/// The window is cleared through raylib's own glClear, colour alone: should a raylib update stop exporting its
/// pointer, clears fall back to raylib's colour-and-depth clear without a word, and every frame pays for it again.
/// </summary>
[Collection(DisplayCollection.Name)]
public class ColourClearTests(DisplayFixture display) : WindowTest(display)
{
    [SkippableFact]
    public void With_the_window_open_clears_go_to_raylibs_glClear()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the raylib library shipped for Linux is the one known to export it");
        using var host = Open(new DesktopHostOptions { MaxFrames = 2, Audio = false, FixedDeltaTime = FrameSeconds });
        var direct = false;
        host.FrameShown += _ => direct = ColourClear.ClearsColourAlone;

        Assert.Equal(0, host.Run());

        Assert.True(direct);
    }
}
