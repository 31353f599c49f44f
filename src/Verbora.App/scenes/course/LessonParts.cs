using System.Numerics;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Scenes.Course;

/// <summary>Pieces of the lesson screen: sliders, the indicators beside the video, icon buttons and the auto-rewind toggle.</summary>
public static class LessonParts
{
    public static readonly Color Bar = Color.Hex("#000000B3");
    /// <summary>The top bar and the control band: opaque, so the video's own texts never show under their labels.</summary>
    public static readonly Color ChromeBar = Color.Hex("#0B0B0BFF");
    public static readonly Color Track = Color.Hex("#FFFFFF40");
    public static readonly Color Fill = Color.Hex("#F59E0B");
    public static readonly Color Ink = Color.white;

    /// <summary>A slider with a track, a fill and (when <paramref name="handle"/>) a round thumb.</summary>
    public static Slider Slider(RectTransform parent, string name, Slider.Direction direction, bool handle)
    {
        var track = Ui.Panel(parent, name, Track, radius: 10);
        var slider = track.gameObject.AddComponent<Slider>();
        slider.direction = direction;
        slider.targetGraphic = track;
        var fill = Ui.Panel(track.transform, "Fill", Fill, radius: 10);
        fill.raycastTarget = false;
        fill.transform.Stretch();
        slider.fillRect = fill.transform;
        if (handle)
        {
            var thumb = Ui.Panel(track.transform, "Handle", Color.white, radius: 24);
            thumb.sprite = AppArt.Circle;
            thumb.raycastTarget = false;
            thumb.transform.sizeDelta = direction is Engine.UI.Slider.Direction.BottomToTop ? new Vector2(28, 48) : new Vector2(48, 28);
            slider.handleRect = thumb.transform;
        }
        return slider;
    }

    /// <summary>A volume or brightness indicator: a rounded box with a vertical bar and a percent label (hidden).</summary>
    public static GameObject Indicator(RectTransform parent, string name, string caption, float anchorX, out Slider bar, out Label percent)
    {
        var box = Ui.Panel(parent, name, Bar, radius: 32);
        box.raycastTarget = false;
        box.transform.Place(new Vector2(anchorX, 0.55f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170, 460));
        Ui.Text(box.transform, "Caption", caption, Theme.Small, Ink, TextAnchor.MiddleCenter)
            .transform.TopBand(16, 60);
        bar = Slider(box.transform, "Bar", Engine.UI.Slider.Direction.BottomToTop, handle: false);
        bar.interactable = false;
        bar.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(26, 260));
        bar.minValue = 0; bar.maxValue = 1;
        percent = Ui.Text(box.transform, "Percent", "", Theme.Small, Ink, TextAnchor.MiddleCenter, bold: true);
        percent.transform.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(160, 60));
        box.gameObject.SetActive(false);
        return box.gameObject;
    }

    /// <summary>A round dark button with a text or an icon.</summary>
    public static Button Round(RectTransform parent, string name, string text, Action onClick, float size = 120)
    {
        var button = Ui.Button(parent, name, text, Color.Hex("#FFFFFF26"), Ink, onClick, radius: size / 2);
        button.transform.sizeDelta = new Vector2(size, size);
        button.gameObject.Height(size);
        button.gameObject.GetComponent<LayoutElement>()!.preferredWidth = size;
        return button;
    }

    /// <summary>The auto-rewind switch: a box with a tick and its caption.</summary>
    public static Toggle AutoRewind(RectTransform parent)
    {
        var box = Ui.Panel(parent, "AutoRewind", Color.Hex("#FFFFFF26"), radius: 20);
        box.gameObject.Height(90);
        box.gameObject.GetComponent<LayoutElement>()!.preferredWidth = 300;
        var toggle = box.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = box;
        var tickBox = Ui.Panel(box.transform, "Box", Color.Hex("#FFFFFF40"), radius: 12);
        tickBox.raycastTarget = false;
        tickBox.transform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-18, 0), new Vector2(56, 56));
        var tick = Ui.Panel(tickBox.transform, "Tick", Fill);
        tick.sprite = AppArt.Tick;
        tick.raycastTarget = false;
        tick.transform.Stretch();
        toggle.graphic = tick;
        Ui.Text(box.transform, "Label", "تکرار خودکار", Theme.Small, Ink, TextAnchor.MiddleRight)
            .transform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-90, 0), new Vector2(200, 80));
        toggle.SetIsOnWithoutNotify(false);
        return toggle;
    }

    /// <summary>The template of a dash label ("10s") that floats for two seconds.</summary>
    public static Template Dash(string name, float x) => new(name, parent =>
    {
        var label = Ui.Text(parent!, name, "", Theme.Title, Ink, TextAnchor.MiddleCenter, bold: true);
        label.transform.Place(new Vector2(x, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 120));
        return label.gameObject;
    });
}
