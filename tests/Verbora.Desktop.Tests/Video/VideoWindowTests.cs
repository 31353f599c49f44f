using SkiaSharp;
using Verbora.Desktop.Hosting;
using Verbora.Desktop.Tests.Display;
using Verbora.Engine;

namespace Verbora.Desktop.Tests.Video;

/// <summary>A real lesson-like video played through libvlc in the window and looked at on the screenshot.</summary>
[Collection(DisplayCollection.Name)]
public class VideoWindowTests(DisplayFixture display) : WindowTest(display)
{
    [SkippableFact]
    public void A_playing_video_reaches_the_screen_at_its_proportions()
    {
        RequireDisplay();
        Skip.If(TestVideos.SkipReason is not null, TestVideos.SkipReason);
        var path = ShotPath("video.png", "VERBORA_KEEP_SCREENSHOT");
        using var host = Open(new DesktopHostOptions { ScreenshotPath = path, ScreenshotFrames = 180, Audio = false });
        var player = FullWindowVideo.Show(TestVideos.Lesson!);
        long playedTo = 0, revisions = 0;
        host.FrameShown += _ =>
        {
            if (player.texture is { } t) revisions = t.revision;
            // Held still after a second of playing, so the screenshot frame shows a known moment.
            if (player.isPlaying && player.timeMs >= 1000) { playedTo = player.timeMs; player.Pause(); }
        };

        Assert.Equal(0, host.Run());

        Assert.True(playedTo >= 1000, $"the video played only to {player.timeMs} ms (error: {player.error})");
        Assert.True(revisions >= 20, $"only {revisions} pictures in a second");
        Assert.True(host.TextureUploads <= revisions + 4, $"{host.TextureUploads} uploads for {revisions} pictures");
        using var shot = Screenshot.Load(path);
        Assert.Equal((960, 540), (shot.Width, shot.Height));
        // 16:9 in a 16:9 window: the picture fills it. The test picture is colourful all over; count distinct colours.
        var colours = new HashSet<uint>();
        for (var y = 20; y < shot.Height - 20; y += 9)
            for (var x = 20; x < shot.Width - 20; x += 9)
            {
                var c = shot.At(x, y);
                colours.Add((uint)(c.Red >> 4 << 8 | c.Green >> 4 << 4 | c.Blue >> 4));
            }
        Assert.True(colours.Count > 40, $"only {colours.Count} colours: no picture on screen");
        Assert.True(shot.CountUnlike(SKColors.Black, 0, 0, shot.Width, shot.Height) > shot.Width * shot.Height / 2, "the picture does not fill the window");
    }
}
