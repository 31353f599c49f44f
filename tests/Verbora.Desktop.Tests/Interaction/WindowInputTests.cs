/*
 * Each test gets its xdotool from Tool, opens a host, builds a scene and attaches a FrameShown
 * handler that sends input and watches the result. Input sent from a handler is seen by a later
 * frame, so steps are set apart by frame numbers or wait for a state in the scene. Run blocks
 * until the handler calls Application.Quit or FrameLimit is reached. The assertions come
 * afterwards, on what the scene objects and the InputRecorder have kept.
 */
using System.Numerics;
using Verbora.Desktop.Hosting;
using Verbora.Desktop.Tests.Display;
using Verbora.Engine;
using Verbora.Engine.UI;
using static Verbora.Desktop.Tests.Display.SmokeScreen;

namespace Verbora.Desktop.Tests.Interaction;

/// <summary>
/// Real X events (xdotool) into the real window, through raylib and the host's mapping to the engine's
/// touch, keys and text. Each test steps frames until what it waits for happened, with a frame limit.
/// </summary>
[Collection(DisplayCollection.Name)]
public class WindowInputTests(DisplayFixture display) : WindowTest(display)
{
    /// <summary>
    /// Passed as MaxFrames, so a test whose event never comes ends after 400 frames and fails on
    /// its assertions instead of hanging.
    /// </summary>
    private const int FrameLimit = 400;

    /// <summary>
    /// Returns the title with the host because XdoTool.Window needs it to find the window; the
    /// random part keeps it unique. The caller must dispose the host. Nothing here checks for a
    /// display, unlike the inherited Open.
    /// </summary>
    private (DesktopHost Host, string Title) Open()
    {
        var title = "Verbora input test " + Guid.NewGuid().ToString("N")[..8];
        return (new DesktopHost(new DesktopHostOptions { Title = title, MaxFrames = FrameLimit, Audio = false, FixedDeltaTime = FrameSeconds }), title);
    }

    /// <summary>
    /// Call this before Open: it skips the test when the display or xdotool is missing, before a
    /// window is created.
    /// </summary>
    private XdoTool Tool()
    {
        RequireDisplay();
        var tool = XdoTool.For(Display);
        Skip.If(tool is null, XdoTool.Missing);
        return tool!;
    }

    [SkippableFact]
    public void Mouse_press_and_release_on_the_button_runs_its_onClick_once_as_a_touch()
    {
        var xdo = Tool();
        var (host, title) = Open();
        // The host arrives in a tuple, so this extra variable is what disposes it at the end of
        // the test, also when an assertion throws.
        using var _ = host;
        var screen = Build();
        var recorder = screen.Canvas.AddComponent<InputRecorder>();
        Rect button = default;
        host.FrameShown += frame =>
        {
            if (frame == 3)
            {
                button = PixelsOf(screen.Button);
                xdo.MoveTo(xdo.Window(title), button.center.X, button.center.Y);
                xdo.Run("mousedown", "1");
            }
            // Five frames after the press, so that the touch is also seen resting between Began
            // and Ended.
            if (frame == 8) xdo.Run("mouseup", "1");
            // Runs on past frame 10 even if the click came earlier, which gives a wrongly repeated
            // click time to be counted.
            if (screen.Clicks > 0 && frame > 10) Application.Quit();
        };

        host.Run();

        Assert.Equal(1, screen.Clicks);
        // Moved is left out because it depends on when the pointer's motion arrives. Distinct
        // folds repeats, so Began, Stationary, Stationary, Ended becomes the three expected
        // phases.
        Assert.Equal([TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Ended], recorder.Phases.Where(p => p != TouchPhase.Moved).Distinct());
        // The touch is where the pointer was, in the engine's y-up window pixels.
        var expected = new Vector2(button.center.X, Screen.height - button.center.Y);
        // MoveTo cuts both coordinates to whole pixels, which can lose almost 1 on each axis, or
        // about 1.41 in distance; 1.5 allows for that.
        Assert.True(Vector2.Distance(expected, recorder.LastTouch!.Value) <= 1.5f, $"touch at {recorder.LastTouch}, expected {expected}");
    }

    [SkippableFact]
    public void Persian_typing_backspace_paste_and_copy_work_in_the_focused_input_field()
    {
        var xdo = Tool();
        Skip.IfNot(Display.PersianKeyboard, "Typing Persian needs the test's own Xvfb with a Persian keyboard layout (unset DISPLAY).");
        var (host, title) = Open();
        using var _ = host;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var box = Child("Field", canvas, new Vector2(0, 0), new Vector2(800, 140));
        box.AddComponent<Image>(i => i.color = Color.Hex("#EEEEEE"));
        var textObject = Child("Text", box, Vector2.Zero, Vector2.Zero);
        textObject.transform.Stretch();
        var label = textObject.AddComponent<Label>(l => { l.fontSize = 56; l.alignment = TextAnchor.MiddleRight; });
        var field = box.AddComponent<InputField>(f => f.textComponent = label);
        // Counts the inputs sent so far. Each case waits for the effect of the one before it, and
        // at most one case runs in a frame, so keys cannot overtake each other however slowly they
        // arrive.
        var step = 0;
        host.FrameShown += frame =>
        {
            switch (step)
            {
                case 0 when frame == 3:
                    var r = PixelsOf(box);
                    xdo.MoveTo(xdo.Window(title), r.center.X, r.center.Y);
                    xdo.Run("mousedown", "1");
                    step++;
                    break;
                case 1 when frame == 6:
                    xdo.Run("mouseup", "1");
                    step++;
                    break;
                // Typing waits for the focus that the click brings, since the field takes text
                // only while focused.
                case 2 when field.isFocused:
                    xdo.Run("type", "--delay", "40", "سلام");
                    step++;
                    break;
                case 3 when field.text == "سلام":
                    xdo.Run("key", "BackSpace");
                    step++;
                    break;
                case 4 when field.text == "سلا":
                    // The clipboard is filled just before Ctrl+V; its leading space ends up
                    // between the typed letters and the digits.
                    Clipboard.text = " ۰۹۱۲";
                    xdo.Run("key", "ctrl+v");
                    step++;
                    break;
                case 5 when field.text.Length > 3:
                    // More than three characters means the paste has arrived. The marker "old"
                    // replaces the pasted text, so any other clipboard value shows that the copy
                    // took place.
                    Clipboard.text = "old";
                    xdo.Run("key", "--delay", "40", "ctrl+a", "ctrl+c");
                    step++;
                    break;
                case 6 when Clipboard.text != "old":
                    Application.Quit();
                    break;
            }
        };

        host.Run();

        // The last case quits without counting up, so 6 means that select and copy were sent; an
        // earlier number names the step whose effect never came.
        Assert.True(step == 6, $"stopped at step {step} with focus {field.isFocused} and text '{field.text}'");
        Assert.Equal("سلا ۰۹۱۲", field.text);
        Assert.Equal("سلا ۰۹۱۲", Clipboard.text);   // Ctrl+C wrote the selection to the system clipboard
        Assert.False(TouchScreenKeyboard.visible);
    }

    [SkippableFact]
    public void Escape_is_the_back_key_and_the_wheel_scrolls()
    {
        var xdo = Tool();
        var (host, title) = Open();
        using var _ = host;
        var screen = Build();
        var recorder = screen.Canvas.AddComponent<InputRecorder>();
        host.FrameShown += frame =>
        {
            if (frame == 3)
            {
                // X delivers wheel events to the window under the pointer, so the pointer has to
                // be moved there first.
                xdo.MoveTo(xdo.Window(title), 270, 480);
                xdo.Run("key", "Escape");          // a tap shorter than a frame
                xdo.Run("click", "4");             // wheel up
            }
            if (frame == 6) xdo.Run("click", "4");   // raylib keeps one wheel event a frame
            // Quits only when the key and both wheel steps have been recorded, as they may arrive
            // in different frames.
            if (frame > 5 && recorder.KeysDown.Contains(KeyCode.Escape) && recorder.Scrolled.Y >= 2) Application.Quit();
        };

        host.Run();

        Assert.Contains(KeyCode.Escape, recorder.KeysDown);
        Assert.True(recorder.Scrolled.Y >= 2, $"scrolled {recorder.Scrolled}");
        Assert.True(host.FrameCount < FrameLimit, "the window closed on Escape or never saw it");
    }
}
