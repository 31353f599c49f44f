using System.Net.Http.Json;
using System.Text.Json;
using Verbora.App.Feed;
using Verbora.App.Scenes;
using Verbora.App.Scenes.Menu;
using Verbora.App.Shell;
using Verbora.App.UI;
using Verbora.Desktop.Tests.Display;
using Verbora.Engine;
using Verbora.Server;

namespace Verbora.Desktop.Tests.Feed;

/// <summary>The feed in a real window against the built-in backend with the seed feed: bubbles, cards, a video's first picture.</summary>
[Collection(DisplayCollection.Name)]
public class FeedWindowTests(DisplayFixture display) : WindowTest(display)
{
    [SkippableFact]
    public async Task The_feed_shows_story_icons_play_buttons_and_the_first_picture_of_its_video()
    {
        RequireDisplay();
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        Skip.IfNot(File.Exists(Path.Combine(content, "feed", "feed.json")), "the seed feed is not beside the tests");
        await using var server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions
        {
            DataFolder = Temp.File("server"), ContentFolder = content, Quiet = true,
        });

        var path = ShotPath("feed.png", "VERBORA_KEEP_FEED");
        using var host = ScreenshotHost(path, 240);
        Application.SetDataFolder(Temp.File("app"), Temp.File("cache"));
        PlayerPrefs.Reset();
        AppConfig.BackendAddress = server.Address;
        var (uid, token) = await SignUp(server);
        CredentialStore.Save(uid, token);

        RunWideObjects.Build();
        new GameObject("BroadCaster").AddComponent<BroadCaster>();
        var canvas = Ui.CanvasRoot("Canvas", order: 0);
        Ui.Panel(canvas.transform, "Background", Theme.Background).transform.Stretch();
        var panel = FeedScreen.Build(canvas.transform);
        panel.SetActive(true);
        Stories.instance!.FetchStoreisd();

        Assert.Equal(0, host.Run());
        using var shot = Screenshot.Load(path);

        var bubbles = Stories.instance.storyParent!.Children().Select(c => c.gameObject.GetComponent<StoryObject>()).OfType<StoryObject>().ToArray();
        Assert.Equal(6, bubbles.Length);
        var icon = SmokeScreen.PixelsOf(bubbles[0].frame!.gameObject);
        Assert.True(shot.CountUnlike(Theme.Background.ToSk(), (int)icon.x + 10, (int)icon.y + 10, (int)icon.xMax - 10, (int)icon.yMax - 10) > 200, "no story icon drawn");

        var cards = Motivation.instance!.parent!.Children().Select(c => c.gameObject.GetComponent<MotivationItem>()).OfType<MotivationItem>().ToArray();
        Assert.Equal(12, cards.Length);
        // The play picture is drawn in the button's own colour's contrast.
        var play = SmokeScreen.PixelsOf(cards[0].playVoice!.gameObject);
        Assert.True(shot.CountUnlike(Theme.Primary.ToSk(), (int)play.x, (int)play.y, (int)play.xMax, (int)play.yMax) > 50, "no play picture");

        var video = cards.First(c => c.details!.type == Motivation.MotivationItemType.Video);
        Assert.True(video.videoPlayer!.hasFirstFrame, "the video's first picture never came: " + video.videoPlayer.error);
        var screen = SmokeScreen.PixelsOf(video.videoView!.gameObject);
        Assert.True(shot.CountUnlike(Color.Hex("#111827").ToSk(), (int)screen.x + 20, (int)screen.y + 20, (int)screen.xMax - 20, (int)Math.Min(screen.yMax - 20, shot.Height - 1)) > 1000,
                "the video card shows no picture");
    }

    private static async Task<(string uid, string token)> SignUp(EmbeddedServer server)
    {
        using var http = new HttpClient();
        var phone = "0912" + Random.Shared.Next(1_000_000, 9_999_999);
        await http.PostAsJsonAsync(server.Address + "/api/auth/register", new { phonenumber = phone, fullname = "آزمون", invitecode = "" });
        var code = server.Codes.LastCodeFor(phone)!;
        var reply = await (await http.PostAsJsonAsync(server.Address + "/api/auth/confirm-code", new { device = "test", phonenumber = phone, otpcode = code }))
            .Content.ReadFromJsonAsync<JsonElement>();
        return (reply.GetProperty("uid").GetString()!, reply.GetProperty("token").GetString()!);
    }
}
