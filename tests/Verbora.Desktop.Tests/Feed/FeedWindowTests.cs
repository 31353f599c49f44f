/*
 * Signs a new learner in on a seeded server, builds the feed screen in a real window, and checks
 * the saved screenshot together with the live scene objects. The host is opened before any scene
 * object is built, and its frames are what give the stories, cards and video time to arrive. After
 * the run, SmokeScreen.PixelsOf turns each object's place into the box of pixels to examine.
 */
using Verbora.App.Feed;
using Verbora.App.Scenes;
using Verbora.App.Scenes.Menu;
using Verbora.App.UI;
using Verbora.Desktop.Tests.Display;
using Verbora.Engine;

namespace Verbora.Desktop.Tests.Feed;

/// <summary>The feed in a real window against the built-in backend with the seed feed: bubbles, cards, a video's first picture.</summary>
[Collection(DisplayCollection.Name)]
public class FeedWindowTests(DisplayFixture display) : WindowTest(display)
{
    [SkippableFact]
    public async Task The_feed_shows_story_icons_play_buttons_and_the_first_picture_of_its_video()
    {
        RequireDisplay();
        var content = SeededApp.Content;
        Skip.IfNot(File.Exists(Path.Combine(content, "feed", "feed.json")), "the seed feed is not beside the tests");
        await using var server = await SeededApp.StartServerAsync(Temp);

        var path = ShotPath("feed.png", "VERBORA_KEEP_FEED");
        // At 1/60 s a frame, 240 frames are four seconds of engine time for everything to load;
        // only the last frame is saved.
        using var host = ScreenshotHost(path, 240);
        await SeededApp.SignInNewLearnerAsync(server, Temp);

        var canvas = SceneCanvas.Build();
        var panel = FeedScreen.Build(canvas.transform);
        panel.SetActive(true);
        Stories.instance!.FetchStoreisd();

        Assert.Equal(0, host.Run());
        using var shot = Screenshot.Load(path);

        var bubbles = Stories.instance.storyParent!.Children().Select(c => c.gameObject.GetComponent<StoryObject>()).OfType<StoryObject>().ToArray();
        Assert.Equal(6, bubbles.Length);
        var icon = SmokeScreen.PixelsOf(bubbles[0].frame!.gameObject);
        // The box is drawn in by 10 pixels on each side, so the frame's rim cannot pass for an
        // icon.
        Assert.True(shot.CountUnlike(Theme.Background.ToSk(), (int)icon.x + 10, (int)icon.y + 10, (int)icon.xMax - 10, (int)icon.yMax - 10) > 200, "no story icon drawn");

        var cards = Motivation.instance!.parent!.Children().Select(c => c.gameObject.GetComponent<MotivationItem>()).OfType<MotivationItem>().ToArray();
        Assert.Equal(12, cards.Length);
        // The play picture is drawn in the button's own colour's contrast.
        var play = SmokeScreen.PixelsOf(cards[0].playVoice!.gameObject);
        Assert.True(shot.CountUnlike(Theme.Primary.ToSk(), (int)play.x, (int)play.y, (int)play.xMax, (int)play.yMax) > 50, "no play picture");

        var video = cards.First(c => c.details!.type == Motivation.MotivationItemType.Video);
        Assert.True(video.videoPlayer!.hasFirstFrame, "the video's first picture never came: " + video.videoPlayer.error);
        var screen = SmokeScreen.PixelsOf(video.videoView!.gameObject);
        // The bottom is capped at the picture's last row because the card may reach below the
        // window. A view filled with #111827 alone counts nothing and fails.
        Assert.True(shot.CountUnlike(Color.Hex("#111827").ToSk(), (int)screen.x + 20, (int)screen.y + 20, (int)screen.xMax - 20, (int)Math.Min(screen.yMax - 20, shot.Height - 1)) > 1000,
                "the video card shows no picture");
    }
}
