using Verbora.Engine;
using Verbora.Engine.UI;
using Image = Verbora.Engine.UI.Image;

namespace Verbora.Desktop.Tests.Video;

/// <summary>One video filling a landscape window over black, started at once: a lesson's picture with nothing else drawn.</summary>
public static class FullWindowVideo
{
    public static IVideoPlayer Show(string source)
    {
        Screen.orientation = ScreenOrientation.LandscapeLeft;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var back = new GameObject("Back", canvas.transform);
        back.transform.Stretch();
        back.AddComponent<Image>(i => i.color = Color.black);
        var view = new GameObject("Video", canvas.transform);
        view.transform.Stretch();
        var player = VideoSystem.CreatePlayer();
        view.AddComponent<VideoView>(v => v.player = player);
        player.Open(source, autoStart: true);
        return player;
    }
}
