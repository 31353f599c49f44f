/*
 * Builds a fixed screen from engine UI components and keeps references to its parts, so a test can
 * find them, compare their pixels with the colour constants and read how often the button was
 * clicked. Build creates the canvas first and hangs every other object below it through Child;
 * PixelsOf then turns an object's laid-out rectangle into window pixels, which match screenshot
 * coordinates.
 */
using System.Numerics;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.Desktop.Tests.Display;

/// <summary>
/// A small screen for the window tests: a Persian label, a button with a label, a progress bar filled from the
/// right (a right-to-left app's start side), on a light background. Built in the 1080x1920 reference canvas.
/// </summary>
public sealed class SmokeScreen
{
    public const string LabelText = "۱۲ درس — سطح مورد نیاز 8";
    public const float BarFill = 0.6f;
    public static readonly Color Background = Color.Hex("#F4F1EA");
    public static readonly Color ButtonColour = Color.Hex("#2E7D32");
    public static readonly Color BarTrack = Color.Hex("#D0D0D0");
    public static readonly Color BarColour = Color.Hex("#1565C0");
    public static readonly Color Ink = Color.Hex("#202020");

    public required GameObject Canvas { get; init; }
    public required GameObject Label { get; init; }
    public required GameObject Button { get; init; }
    public required GameObject Bar { get; init; }
    public required GameObject BarFillObject { get; init; }
    public int Clicks { get; private set; }

    public static SmokeScreen Build()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        // The zero size is only a placeholder: Stretch on the next line fits the object to its
        // parent, as it does for the caption and the fill.
        var background = Child("Background", canvas, Vector2.Zero, Vector2.Zero);
        background.transform.Stretch();
        background.AddComponent<Image>(i => i.color = Background);

        var label = Child("Label", canvas, new Vector2(0, 600), new Vector2(960, 160));
        label.AddComponent<Label>(l =>
        {
            l.text = LabelText;
            l.fontSize = 64;
            l.color = Ink;
            l.alignment = TextAnchor.MiddleCenter;
        });

        var button = Child("Button", canvas, new Vector2(0, 200), new Vector2(600, 160));
        button.AddComponent<Image>(i => { i.color = ButtonColour; i.cornerRadius = 32; });
        var clickable = button.AddComponent<Button>();
        var caption = Child("Caption", button, Vector2.Zero, Vector2.Zero);
        caption.transform.Stretch();
        caption.AddComponent<Label>(l =>
        {
            l.text = "شروع";
            l.fontSize = 56;
            l.bold = true;
            l.color = Color.white;
            l.alignment = TextAnchor.MiddleCenter;
            // The caption covers the whole button, so it must not take the pointer hit that the
            // button needs to count a click.
            l.raycastTarget = false;
        });

        var bar = Child("Bar", canvas, new Vector2(0, -200), new Vector2(800, 60));
        bar.AddComponent<Image>(i => i.color = BarTrack);
        var fill = Child("Fill", bar, Vector2.Zero, Vector2.Zero);
        fill.transform.Stretch();
        fill.AddComponent<Image>(i =>
        {
            i.color = BarColour;
            i.type = ImageType.Filled;
            i.fillMethod = FillMethod.Horizontal;
            // Origin 1 anchors the fill at the right edge: with 0.6 of an 800 wide bar, the right
            // 480 units show BarColour and the left 320 show BarTrack.
            i.fillOrigin = 1;
            i.fillAmount = BarFill;
            i.raycastTarget = false;
        });

        var screen = new SmokeScreen { Canvas = canvas, Label = label, Button = button, Bar = bar, BarFillObject = fill };
        // Attached last because the handler captures the finished screen object, whose counter it
        // raises.
        clickable.onClick.AddListener(() => screen.Clicks++);
        return screen;
    }

    public static GameObject Child(string name, GameObject parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.anchoredPosition = position;
        go.transform.sizeDelta = size;
        return go;
    }

    /// <summary>Where an object is in the window (pixels, y down, as in the screenshot), after laying out.</summary>
    public static Rect PixelsOf(GameObject go)
    {
        // worldRect is only current after layout, so a pending layout has to run before it is
        // read.
        UISystem.LayoutIfNeeded();
        return UIGeometry.CanvasToWindowPixels(go.transform.worldRect);
    }
}
