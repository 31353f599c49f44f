/*
 * Renders a portrait canvas in a 1200 by 700 window and judges the result from the pixels of a
 * saved screenshot. The host is opened first, the screen and its overfull input field are built
 * next, and Run must return before the image file can be loaded. PixelsOf then turns canvas
 * objects into pixel rectangles, which tell the test where to sample. The window, canvas and field
 * have different colours, so a stray pixel shows which region was drawn over.
 */
using System.Numerics;
using Verbora.Desktop.Hosting;
using Verbora.Desktop.Tests.Display;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.Desktop.Tests.Window;

/// <summary>A portrait screen in a wide real window: a centred column of its own shape, and a long field text kept inside its field.</summary>
[Collection(DisplayCollection.Name)]
public class WideWindowTests(DisplayFixture display) : WindowTest(display)
{
    private static readonly Color Outside = Color.Hex("#203040");
    private static readonly Color FieldColour = Color.Hex("#FFFFFF");

    [SkippableFact]
    public void A_wide_window_shows_the_screen_as_a_centred_column_and_a_long_field_text_stays_in_its_field()
    {
        var path = ShotPath("wide.png", "VERBORA_KEEP_SCREENSHOT");
        using var host = Open(new DesktopHostOptions
        {
            ScreenshotPath = path, ScreenshotFrames = 4, Audio = false, FixedDeltaTime = FrameSeconds,
            WindowWidth = 1200, WindowHeight = 700, Background = Outside,
        });
        var screen = SmokeScreen.Build();
        var field = SmokeScreen.Child("Field", screen.Canvas, new Vector2(0, -600), new Vector2(600, 120));
        field.AddComponent<Image>(i => i.color = FieldColour);
        var input = field.AddComponent<InputField>();
        var text = SmokeScreen.Child("Text", field, Vector2.Zero, Vector2.Zero);
        text.transform.Stretch();
        input.textComponent = text.AddComponent<Label>(l => { l.wrap = false; l.fontSize = 56; l.color = SmokeScreen.Ink; l.alignment = TextAnchor.MiddleRight; });
        // Eight copies of a 20-character string make 160 characters at size 56 without wrapping,
        // far wider than the 600-unit field, so the text must be cut off to pass.
        input.text = string.Concat(Enumerable.Repeat("Sara Ahmadi Tehrani ", 8));

        Assert.Equal(0, host.Run());
        using var shot = Screenshot.Load(path);
        Assert.Equal((1200, 700), (shot.Width, shot.Height));

        // 700 / 1920 pixels per unit: the 1080-unit column is 394 pixels wide, centred.
        var column = SmokeScreen.PixelsOf(screen.Canvas);
        Assert.InRange(column.width, 392, 396);
        // The column leaves (1200 - 394) / 2 = 403 pixels on either side; the range allows two
        // pixels for rounding.
        Assert.InRange(column.x, 401, 405);
        Assert.True(Screenshot.Near(Outside.ToSk(), shot.At(100, 350)), $"left of the column: {shot.At(100, 350)}");
        Assert.True(Screenshot.Near(Outside.ToSk(), shot.At(1100, 350)), $"right of the column: {shot.At(1100, 350)}");
        Assert.True(Screenshot.Near(SmokeScreen.Background.ToSk(), shot.At((int)column.x + 6, 20)), $"inside the column: {shot.At((int)column.x + 6, 20)}");

        // The text is drawn inside the field, and nothing of it beside the field.
        var box = SmokeScreen.PixelsOf(field);
        var (top, bottom) = ((int)box.y + 4, (int)box.yMax - 4);
        // The insets keep boundary pixels out of the counts. This check comes first because the
        // two zero counts below would also hold if no text had been drawn.
        Assert.True(shot.CountUnlike(FieldColour.ToSk(), (int)box.x + 4, top, (int)box.xMax - 4, bottom) > 300, "no text in the field");
        Assert.Equal(0, shot.CountUnlike(SmokeScreen.Background.ToSk(), (int)column.x + 2, top, (int)box.x - 2, bottom));
        Assert.Equal(0, shot.CountUnlike(SmokeScreen.Background.ToSk(), (int)box.xMax + 2, top, (int)column.xMax - 2, bottom));
    }
}
