/*
 * Builds the lesson screen as a tree of objects and hands its pieces to two components on the
 * root: CourseVideoPlayer, which the back and leave buttons call, and VideoGestureController,
 * which receives the marks, indicators and dim layer. Build adds both components before the
 * children, because the helpers write references into them and bind buttons to the player's
 * methods. Children are created from back to front, so a later one lies over an earlier one.
 * Pieces that show only at times are built hidden, and their references are what later code needs
 * to show them.
 */
using System.Numerics;
using Verbora.App.Lesson;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.UI;
using static Verbora.App.Scenes.Course.LessonParts;

namespace Verbora.App.Scenes.Course;

/// <summary>
/// The video lesson (landscape): the picture with its dim layer, the busy indicator, the pause/resume icons, the
/// double-speed and rewind marks, the volume and brightness indicators, the top bar with the way back, and the
/// control band at the bottom (a quarter of the height, where taps do not pause).
/// </summary>
public static class LessonScreen
{
    public const string BusyText = "در حال بارگذاری…";
    public const string LeaveText = "بازگشت به فهرست درس‌ها";

    /// <summary>
    /// Returns the player and passes the gesture controller out, so the caller can wire both
    /// without searching the tree.
    /// </summary>
    public static CourseVideoPlayer Build(RectTransform canvas, out VideoGestureController gestures)
    {
        var root = Ui.Panel(canvas, "Lesson", Color.black);
        root.transform.Stretch();
        var player = root.gameObject.AddComponent<CourseVideoPlayer>();
        gestures = root.gameObject.AddComponent<VideoGestureController>();
        gestures.progressSlider = null;

        // The node starts inactive, so the black root shows in its place. The player holds both
        // the view and its node.
        var video = Ui.Fill(root.transform, "VideoPanel");
        player.videoView = video.AddComponent<VideoView>();
        player.videoPanel = video;
        video.SetActive(false);

        // Created after the video and before the rest, so it can darken the picture without
        // darkening the controls. With raycasts off, touches pass through it.
        var dim = Ui.Panel(root.transform, "Dim", Color.black);
        dim.transform.Stretch();
        dim.raycastTarget = false;
        gestures.brightnessOverlay = dim;

        player.bufferFetching = Busy(root.transform);
        BuildMarks(root.transform, gestures);
        // The anchors mirror each other: on a parent 2000 wide, volume is centred at 1760 and
        // brightness at 240, each 240 from its edge.
        gestures.volume = Indicator(root.transform, "Volume", "صدا", 0.88f, out var volumeBar, out var volumePercent);
        gestures.volume_slider = volumeBar;
        gestures.volume_percent = volumePercent;
        gestures.brightness = Indicator(root.transform, "Brightness", "روشنایی", 0.12f, out var brightnessBar, out var brightnessPercent);
        gestures.brightness_slider = brightnessBar;
        gestures.brightness_percent = brightnessPercent;

        var top = BuildTopBar(root.transform, player, gestures);
        var band = LessonControls.Build(root.transform, player, gestures);
        // A CanvasGroup on each bar lets the bar and its children fade as one; LessonChrome
        // receives both groups.
        root.gameObject.AddComponent<LessonChrome>().bars = [top.AddComponent<CanvasGroup>(), band.AddComponent<CanvasGroup>()];

        // Built last, so it lies over the bars and marks if it is shown. It starts hidden, and the
        // player reaches it through leaveControl.
        var leave = Ui.Button(root.transform, "Leave", LeaveText, Theme.Primary, Theme.OnPrimary, player.LeaveAfterFailedReport);
        leave.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, Theme.ButtonHeight));
        player.leaveControl = leave.gameObject;
        leave.gameObject.SetActive(false);
        return player;
    }

    private static GameObject Busy(RectTransform parent)
    {
        var box = Ui.Panel(parent, "Busy", Bar, radius: 40);
        box.raycastTarget = false;
        box.transform.Place(new Vector2(0.5f, 0.55f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 150));
        Ui.Text(box.transform, "Label", BusyText, Theme.Body, Ink, TextAnchor.MiddleCenter).transform.Stretch();
        box.gameObject.SetActive(false);
        return box.gameObject;
    }

    /// <summary>
    /// The Icons node and both pictures inside it start inactive, so a picture is visible only
    /// while it and the node are both active. The disc comes first to stay behind them.
    /// </summary>
    private static void BuildMarks(RectTransform parent, VideoGestureController gestures)
    {
        var icons = Ui.Node(parent, "Icons");
        icons.transform.Place(new Vector2(0.5f, 0.55f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 220));
        var disc = Ui.Panel(icons.transform, "Disc", Bar);
        disc.sprite = AppArt.Circle;
        disc.raycastTarget = false;
        disc.transform.Stretch();
        gestures.pause = Icon(icons.transform, "Pause", LessonIcons.Pause);
        gestures.resume = Icon(icons.transform, "Resume", LessonIcons.Play);
        icons.SetActive(false);

        gestures.doubleForward = Mark(parent, "DoubleForward", "۲× سریع", 0.75f);
        gestures.doubleBackward = Mark(parent, "DoubleBackward", "عقب‌گرد", 0.25f);

        // The dash templates place their labels by fractions of this node, so it must fill the
        // screen for 0.75 and 0.25 to line up with the two marks above. No label exists until a
        // template is used.
        var dashes = Ui.Fill(parent, "Dashes");
        gestures.parent = dashes.transform;
        gestures.forward = Dash("Forward", 0.75f);
        gestures.backward = Dash("Backward", 0.25f);
    }

    /// <summary>
    /// A picture of 120 centred in the 220 disc leaves a margin of 50 on each side.
    /// </summary>
    private static GameObject Icon(RectTransform parent, string name, Sprite sprite)
    {
        var image = Ui.Panel(parent, name, Color.white);
        image.sprite = sprite;
        image.raycastTarget = false;
        image.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
        image.gameObject.SetActive(false);
        return image.gameObject;
    }

    /// <summary>
    /// Only x varies; the height of 0.8 keeps the marks above the centre icons at 0.55.
    /// </summary>
    private static GameObject Mark(RectTransform parent, string name, string text, float x)
    {
        var box = Ui.Panel(parent, name, Bar, radius: 36);
        box.raycastTarget = false;
        box.transform.Place(new Vector2(x, 0.8f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320, 100));
        Ui.Text(box.transform, "Label", text, Theme.Body, Ink, TextAnchor.MiddleCenter, bold: true).transform.Stretch();
        box.gameObject.SetActive(false);
        return box.gameObject;
    }

    /// <summary>
    /// The bar itself takes no raycasts, while its back button is a separate target. The button's
    /// 90 in a bar of 130 leaves 20 above and below.
    /// </summary>
    private static GameObject BuildTopBar(RectTransform parent, CourseVideoPlayer player, VideoGestureController gestures)
    {
        var bar = Ui.Panel(parent, "TopBar", ChromeBar);
        bar.raycastTarget = false;
        bar.transform.TopBand(0, 130);
        var back = Ui.Button(bar.transform, "Back", "بازگشت", Color.Hex("#FFFFFF26"), Ink, player.Back, radius: 40);
        back.transform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(240, 90));
        var title = Ui.Text(bar.transform, "Title", "درس", Theme.Body, Ink, TextAnchor.MiddleRight, bold: true);
        title.transform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-48, 0), new Vector2(900, 100));
        // The text set above is only a starting value; LessonTitle gets the label to work on.
        title.gameObject.AddComponent<LessonTitle>().label = title;
        var rate = Ui.Text(bar.transform, "Rate", "1×", Theme.Body, Ink, TextAnchor.MiddleCenter, bold: true);
        rate.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        gestures.playbackSpeedUI = rate;
        return bar.gameObject;
    }
}
