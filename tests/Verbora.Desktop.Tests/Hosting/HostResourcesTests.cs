/*
 * Checks two things tied to a host: the text measurer it installs for as long as it lives, and the
 * GPU copies it keeps of drawn pictures. The first test only creates and disposes a host, while
 * the second runs the loop long enough for an unused copy to be dropped.
 */
using System.Numerics;
using SkiaSharp;
using Verbora.Desktop.Hosting;
using Verbora.Desktop.Rendering;
using Verbora.Desktop.Tests.Display;
using Verbora.Engine;
using Verbora.Engine.UI;
using static Verbora.Desktop.Tests.Display.SmokeScreen;

namespace Verbora.Desktop.Tests.Hosting;

[Collection(DisplayCollection.Name)]
public class HostResourcesTests(DisplayFixture display) : WindowTest(display)
{
    /// <summary>
    /// A plain Fact without RequireDisplay: the host is never run, so this test is not skipped
    /// where there is no display.
    /// </summary>
    [Fact]
    public void Labels_measure_with_the_real_shaper_at_the_window_scale_while_a_host_lives()
    {
        Label label;
        float shaped;
        // The block disposes the host before the last checks, which expect the approximate
        // measurer to be back.
        using (new DesktopHost(new DesktopHostOptions { Audio = false }))
        {
            Assert.IsType<ScaledTextMeasurer>(TextMeasurer.Current);
            var go = new GameObject("Label");
            label = go.AddComponent<Label>(l => { l.text = "سلام"; l.fontSize = 60; });
            shaped = label.preferredWidth;
        }
        Assert.IsType<ApproximateTextMeasurer>(TextMeasurer.Current);
        // The approximation gives every character the same width; joined Persian letters are narrower.
        Assert.InRange(shaped, 20f, 4 * 60 * ApproximateTextMeasurer.CharWidth - 1);
    }

    [SkippableFact]
    public void A_picture_no_longer_drawn_loses_its_gpu_copy()
    {
        RequireDisplay();
        // The icon is hidden after frame 2, so it goes undrawn for EvictAfterFrames + 18 frames,
        // 18 more than the limit.
        var frames = GpuTextures.EvictAfterFrames + 20;
        using var host = Open(new DesktopHostOptions { MaxFrames = frames, Audio = false, FixedDeltaTime = FrameSeconds, Unthrottled = true });
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        using var bitmap = new SKBitmap(8, 8);
        bitmap.Erase(SKColors.Orange);
        using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        var picture = Texture2D.FromEncoded(png.ToArray())!;
        var icon = Child("Icon", canvas, Vector2.Zero, new Vector2(100, 100));
        icon.AddComponent<Image>(i => i.sprite = Sprite.Whole(picture));
        var uploaded = 0;
        host.FrameShown += frame =>
        {
            // The count has to be read while the icon has just been drawn; it proves there was a
            // copy to lose.
            if (frame == 2) { uploaded = host.GpuTextureCount; icon.SetActive(false); }
        };

        host.Run();

        Assert.Equal(1, uploaded);
        Assert.Equal(0, host.GpuTextureCount);
        // The sprite still refers to the picture, so eviction must clear the picture's handle as
        // well as lower the host's count.
        Assert.Null(picture.hostHandle);
    }
}
