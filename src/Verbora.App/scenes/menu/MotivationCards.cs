/*
 * Builds the object trees of the voice and video cards and wires each to one MotivationItem, which
 * receives the images, sliders, labels and button handlers it works with. Voice and Video wrap the
 * builders as templates, so a tree is made only when a template's delegate runs with a parent.
 * BuildVideo can also be called directly for the full-screen variant. Both builders share the
 * helpers for labels, slider, clock and save button. Positions are fixed offsets that depend on
 * one another, so changing one size usually means moving its neighbours.
 */
using System.Numerics;
using Verbora.App.Feed;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Scenes.Menu;

/// <summary>
/// The feed's card templates. A voice card: the play button on the right with the title and date beside it, the
/// progress slider and clock under them, the save button on the left. A video card: title and date, the picture with
/// its large play button, and a control row (play, seek slider, clock, full screen, save).
/// </summary>
public static class MotivationCards
{
    public const float VoiceHeight = 250;
    public const float VideoHeight = 720;
    private static readonly Color ControlColor = Color.Hex("#EEF0FF");

    public static Template Voice() => new("VoiceCard", parent => BuildVoice(parent!));

    /// <summary>
    /// The template wants a GameObject while BuildVideo returns the item, hence the last step.
    /// Cards made here are always tagged and never full screen.
    /// </summary>
    public static Template Video() => new("VideoCard", parent => BuildVideo(parent!, tagged: true).gameObject);

    private static GameObject BuildVoice(RectTransform parent)
    {
        var card = Ui.Panel(parent, "VoiceCard", Theme.Surface, Theme.CardRadius);
        card.gameObject.tag = Motivation.CardTag;
        card.Height(VoiceHeight);
        // The item is added before the controls because their press handlers are bound to this
        // instance.
        var item = card.gameObject.AddComponent<MotivationItem>();
        item.resume = MediaArt.Play;
        item.pause = MediaArt.Pause;
        item.audioSource = card.gameObject.AddComponent<AudioSource>();

        var play = Ui.RoundButton(card.transform, "Play", Theme.Primary, Theme.OnPrimary, MediaArt.Play, 130, item.PlayOrPauseVoice);
        play.transform.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-36, -36), new Vector2(130, 130));
        // Takes the second Image found under the button, so the button must keep at least two, in
        // this order; with fewer the index throws.
        item.playVoice = play.GetComponentsInChildren<Image>()[1];

        // The play button covers 36 to 166 units from the right edge, so starting the text at 190
        // leaves a gap of 24.
        Labels(card.transform, item, right: -190, top: -34, width: 560);

        var slider = TimeSlider(card.transform, "Progress", interactable: false);
        // Anchored to the bottom edge and stretched across the card: 230 free on the left for the
        // clock, which ends at 36 + 180 = 216, and 40 on the right. The bar is 64 - 40 = 24 high.
        slider.transform.anchorMin = new Vector2(0, 0); slider.transform.anchorMax = new Vector2(1, 0);
        slider.transform.pivot = new Vector2(0.5f, 0);
        slider.transform.offsetMin = new Vector2(230, 40); slider.transform.offsetMax = new Vector2(-40, 64);
        item.slider = slider;
        item.timer = Clock(card.transform);
        item.timer.transform.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(36, 22), new Vector2(180, 60));

        SaveButton(card.transform, item).transform.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(36, -36), new Vector2(200, 96));
        return card.gameObject;
    }

    /// <summary>A video card; the full-screen panel's player is one too, without the feed's tag so it is never cleared.</summary>
    public static MotivationItem BuildVideo(RectTransform parent, bool tagged, bool fullscreen = false)
    {
        var card = Ui.Panel(parent, fullscreen ? "FullscreenCard" : "VideoCard", fullscreen ? Color.black : Theme.Surface, fullscreen ? 0 : Theme.CardRadius);
        // The tag and the full-screen layout are separate choices, so a caller building the
        // full-screen player has to pass tagged as false itself.
        if (tagged) card.gameObject.tag = Motivation.CardTag;
        if (fullscreen) card.transform.Stretch();
        else card.Height(VideoHeight);
        var item = card.gameObject.AddComponent<MotivationItem>();
        item.resume = MediaArt.Play;
        item.pause = MediaArt.Pause;
        item.enableVideoSeekSlider = true;

        // Space kept above the picture. On a feed card it is exactly what the labels use: 24
        // margin + 62 header + 44 date = 130.
        var top = fullscreen ? 160f : 130f;
        // In full screen no labels are made, so header and date are not set here.
        if (!fullscreen) Labels(card.transform, item, right: -40, top: -24, width: 900);

        var screen = Ui.Panel(card.transform, "Screen", Color.Hex("#111827"), fullscreen ? 0 : 28);
        screen.transform.anchorMin = new Vector2(0, 0); screen.transform.anchorMax = new Vector2(1, 1);
        // On a feed card the picture is 720 - 140 - 130 = 450 high, and its lower edge sits 18
        // above the control row, whose top is at 122.
        screen.transform.offsetMin = new Vector2(fullscreen ? 0 : 28, fullscreen ? 220 : 140);
        screen.transform.offsetMax = new Vector2(fullscreen ? 0 : -28, -top);
        screen.gameObject.AddComponent<RectMask2D>();
        item.videoView = screen.gameObject.AddComponent<VideoView>();

        // Over the picture as a sibling drawn after it: the picture is the view's own child and would cover a child of the screen.
        var big = Ui.Panel(card.transform, "PlayButton", Color.clear);
        // Copies the screen's anchors and offsets so the press area matches the picture; it has to
        // follow the lines that set them.
        big.transform.anchorMin = screen.transform.anchorMin; big.transform.anchorMax = screen.transform.anchorMax;
        big.transform.offsetMin = screen.transform.offsetMin; big.transform.offsetMax = screen.transform.offsetMax;
        Ui.Pressable(big, item.PlayOrPauseVideo);
        var disc = Ui.Panel(big.transform, "Disc", Color.Hex("#0000008C"), 80);
        // The disc and its icon ignore the pointer, so a press on them reaches the transparent
        // panel that carries the handler.
        disc.raycastTarget = false;
        disc.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160, 160));
        var bigIcon = Ui.Panel(disc.transform, "Icon", Theme.OnPrimary);
        bigIcon.sprite = MediaArt.Play;
        bigIcon.raycastTarget = false;
        bigIcon.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(88, 88));
        // The item gets the whole overlay, so deactivating it removes the press area, disc and
        // icon together.
        item.playButton = big.gameObject;

        var row = Ui.Node(card.transform, "Controls");
        row.transform.anchorMin = new Vector2(0, 0); row.transform.anchorMax = new Vector2(1, 0);
        row.transform.pivot = new Vector2(0.5f, 0);
        row.transform.offsetMin = new Vector2(28, fullscreen ? 60 : 22); row.transform.offsetMax = new Vector2(-28, fullscreen ? 180 : 122);

        var play = Ui.RoundButton(row.transform, "Play", Theme.Primary, Theme.OnPrimary, MediaArt.Play, 100, item.PlayOrPauseVideo);
        play.transform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(100, 100));
        item.playVideo = play.GetComponentsInChildren<Image>()[1];

        var slider = TimeSlider(row.transform, "Seek", interactable: true);
        slider.transform.anchorMin = new Vector2(0, 0.5f); slider.transform.anchorMax = new Vector2(1, 0.5f);
        // The left inset clears what stands before the slider. On a feed card that is save 0 to
        // 100, full screen 112 to 212 and clock 224 to 414, so it starts at 420; in full screen
        // only the clock, 0 to 190, so 200. On the right, 124 leaves 24 beside the 100 wide play
        // button.
        slider.transform.offsetMin = new Vector2(fullscreen ? 200 : 420, -14); slider.transform.offsetMax = new Vector2(-124, 14);
        item.videoSeekSlider = slider;

        item.timer = Clock(row.transform);
        item.timer.color = fullscreen ? Theme.OnPrimary : Theme.TextMuted;
        item.timer.transform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(fullscreen ? 0 : 224, 0), new Vector2(190, 60));

        // The full-screen player gets neither button, so the item's download image and icon are
        // not set here for it.
        if (!fullscreen)
        {
            var expand = Ui.RoundButton(row.transform, "Fullscreen", ControlColor, Theme.Primary, MediaArt.Expand, 100, item.PlayInFullscreenMode);
            expand.transform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(112, 0), new Vector2(100, 100));
            SaveButton(row.transform, item, compact: true).transform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(100, 100));
        }
        return item;
    }

    /// <summary>
    /// Places both lines from the card's top right corner; right and top are negative to move
    /// inwards. The date starts 62 lower, directly under the header's height. Both texts start
    /// empty.
    /// </summary>
    private static void Labels(RectTransform card, MotivationItem item, float right, float top, float width)
    {
        item.header = Ui.Text(card, "Header", "", 42, Theme.Text, TextAnchor.MiddleRight, bold: true);
        item.header.wrap = false;
        item.header.transform.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(right, top), new Vector2(width, 62));
        item.date = Ui.Text(card, "Date", "", 30, Theme.TextMuted, TextAnchor.MiddleRight);
        item.date.transform.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(right, top - 62), new Vector2(width, 44));
    }

    /// <summary>The save button: a fill that grows with the download, and the save picture hidden while it runs.</summary>
    private static Button SaveButton(RectTransform parent, MotivationItem item, bool compact = false)
    {
        // The radius is half the button's height, 50 of 100 or 48 of 96, which rounds the ends
        // fully. The fill below uses the same radius to match.
        var bg = Ui.Panel(parent, "Save", ControlColor, compact ? 50 : 48);
        var button = Ui.Pressable(bg, item.DownloadMedia);
        var fill = Pictures.HorizontalFill(bg.transform, "Progress", Theme.Primary.WithAlpha(0.45f), compact ? 50 : 48);
        item.downloadProgressImage = fill;
        // One node holds the picture and, on the wide button, the label, so hiding it hides both.
        // It is added after the fill and so drawn over it.
        var icon = Ui.Node(bg.transform, "Icon");
        icon.transform.Stretch();
        var picture = Ui.Panel(icon.transform, "Picture", Theme.Primary);
        picture.sprite = MediaArt.Save;
        picture.raycastTarget = false;
        if (compact) picture.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56));
        else
        {
            picture.transform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-18, 0), new Vector2(56, 56));
            Ui.Text(icon.transform, "Label", "ذخیره", Theme.Small, Theme.Primary, TextAnchor.MiddleCenter, bold: true)
                .transform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(120, 80));
        }
        item.downloadIcon = icon;
        return button;
    }

    /// <summary>
    /// A track with a fill and no handle, running from 0 to 1, so positions are fractions of the
    /// length: 30 seconds into 120 would be 0.25.
    /// </summary>
    private static Slider TimeSlider(RectTransform parent, string name, bool interactable)
    {
        var track = Ui.Panel(parent, name, Theme.Track, 14);
        var fill = Ui.Panel(track.transform, "Fill", Theme.Primary, 14);
        fill.raycastTarget = false;
        var slider = track.gameObject.AddComponent<Slider>(s =>
        {
            s.interactable = interactable;
            s.transition = Selectable.Transition.None;
            s.direction = Slider.Direction.LeftToRight;
        });
        // A slider that only displays progress lets the pointer through to what lies behind it.
        track.raycastTarget = interactable;
        slider.minValue = 0;
        slider.maxValue = 1;
        slider.fillRect = fill.transform;
        // Zero offsets put the fill's edges exactly on its anchors, adding no margin to the filled
        // part.
        fill.transform.offsetMin = Vector2.Zero;
        fill.transform.offsetMax = Vector2.Zero;
        slider.value = 0;
        return slider;
    }

    private static Label Clock(RectTransform parent)
    {
        var clock = Ui.Text(parent, "Clock", "00:00 - 00:00", 30, Theme.TextMuted, TextAnchor.MiddleLeft);
        // Kept on one line and left to right, so the two times do not swap sides among the
        // right-to-left texts.
        clock.wrap = false;
        clock.rightToLeft = false;
        return clock;
    }
}
