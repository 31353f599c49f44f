/*
 * Builds the lesson's control band and connects it to two components. CourseVideoPlayer receives
 * the slider, both time labels and the rewind switch, and handles pausing and the 5-second jumps;
 * VideoGestureController shares the slider and handles dragging, speed and the longer jumps. Build
 * only creates and wires objects, so both components must exist before it is called, and later
 * behaviour runs through the handlers attached here.
 */
using System.Numerics;
using Verbora.App.Lesson;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.UI;
using static Verbora.App.Scenes.Course.LessonParts;

namespace Verbora.App.Scenes.Course;

/// <summary>
/// The control band at the bottom of the lesson: the position slider with the remaining time and the thumb's time,
/// then a row of pause/resume, 5-second and 10/30-second jumps, the speed steps and the auto-rewind switch.
/// </summary>
public static class LessonControls
{
    public const float BandHeight = 270;

    public static GameObject Build(RectTransform parent, CourseVideoPlayer player, VideoGestureController gestures)
    {
        var band = Ui.Panel(parent, "Controls", ChromeBar);
        band.transform.anchorMin = Vector2.Zero;
        band.transform.anchorMax = new Vector2(1, 0);
        band.transform.pivot = new Vector2(0.5f, 0);
        band.transform.sizeDelta = new Vector2(0, BandHeight);

        var slider = Slider(band.transform, "Progress", Engine.UI.Slider.Direction.LeftToRight, handle: true);
        slider.transform.anchorMin = new Vector2(0, 1);
        slider.transform.anchorMax = new Vector2(1, 1);
        slider.transform.pivot = new Vector2(0.5f, 1);
        // The width is the band's less 340, moved 90 left, so the gaps are 170 - 90 = 80 on the
        // left and 170 + 90 = 260 on the right. The remaining time takes 30 to 230 from the right
        // edge, which leaves 30 between them.
        slider.transform.anchoredPosition = new Vector2(-90, -40);
        slider.transform.sizeDelta = new Vector2(-340, 20);
        slider.minValue = 0;
        slider.maxValue = 1;
        player.playerSliderController = slider;
        gestures.progressSlider = slider;

        var remaining = Ui.Text(band.transform, "Remaining", "00:00", Theme.Body, Ink, TextAnchor.MiddleCenter, bold: true);
        remaining.transform.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-30, -10), new Vector2(200, 80));
        player.timerText = remaining;

        var thumbTime = Ui.Text(band.transform, "ThumbTime", "00:00", Theme.Body, Fill, TextAnchor.MiddleCenter, bold: true);
        thumbTime.transform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(240, 80));
        thumbTime.gameObject.SetActive(false);
        player.sliderTimerText = thumbTime;

        var trigger = slider.gameObject.AddComponent<EventTrigger>();
        // The thumb's time shows only while the slider is held; press and release also tell the
        // gesture controller, so the two triggers must stay paired.
        trigger.Add(EventTriggerType.PointerDown, _ => { thumbTime.gameObject.SetActive(true); gestures.OnProgressBarPushed(); });
        trigger.Add(EventTriggerType.PointerUp, _ => { thumbTime.gameObject.SetActive(false); gestures.OnProgressBarReleased(); });

        var row = Ui.Node(band.transform, "Buttons");
        row.transform.anchorMin = Vector2.Zero;
        row.transform.anchorMax = new Vector2(1, 0);
        row.transform.pivot = new Vector2(0.5f, 0);
        row.transform.anchoredPosition = new Vector2(0, 30);
        row.transform.sizeDelta = new Vector2(-80, 140);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 28;
        layout.childAlignment = TextAnchor.MiddleCenter;
        // The group sizes its children but doesn't stretch them, so the buttons stay together in
        // the middle.
        layout.childControlWidth = layout.childControlHeight = true;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;

        // Right to left, as the learner reads: the switch, the speed steps, then the playing controls.
        player.autoRewind = AutoRewind(row.transform);
        Round(row.transform, "Slower", "−", gestures.DecreasePlayBack, 100);
        Round(row.transform, "Faster", "+", gestures.IncreasePlayBack, 100);
        // With the row's spacing of 28 on either side, the visible gap is 28 + 60 + 28 = 116.
        Spacer(row.transform, 60);
        Round(row.transform, "Back10", "۱۰−", gestures.JumpBackward);
        Round(row.transform, "Back5", "۵−", player._5SecondBackward);
        // Starts with an empty handler because the real one needs the icon, which can only be
        // created inside this button.
        var playPause = Round(row.transform, "PlayPause", "", () => { }, 140);
        var icon = Ui.Panel(playPause.transform, "Icon", Color.white);
        icon.sprite = LessonIcons.Pause;
        // Lets presses on the icon reach the button beneath.
        icon.raycastTarget = false;
        icon.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80));
        playPause.onClick.AddListener(() => player.PauseResume(icon, LessonIcons.Pause, LessonIcons.Play));
        playPause.gameObject.AddComponent<PlayIconFollower>().Set(icon, LessonIcons.Pause, LessonIcons.Play);
        Round(row.transform, "Forward5", "۵+", player._5SecondForward);
        Round(row.transform, "Forward30", "۳۰+", gestures.JumpForward);
        return band.gameObject;
    }

    private static void Spacer(RectTransform parent, float width)
    {
        var gap = Ui.Node(parent, "Gap");
        var e = gap.AddComponent<LayoutElement>();
        // Minimum equals preferred, so a tight row can't shrink the gap.
        e.preferredWidth = e.minWidth = width;
    }
}
