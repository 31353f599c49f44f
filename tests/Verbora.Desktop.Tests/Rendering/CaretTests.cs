/*
 * Draws one Persian word in a centred input field, focuses the field and puts the caret at a
 * chosen text position, then finds both in the screenshot by colour alone. Columns holding dark
 * pixels give the extent of the word, and columns holding enough red ones give the caret.
 * Comparing the two shows whether a logical position was turned into the right visual side.
 */
using System.Numerics;
using SkiaSharp;
using Verbora.Desktop.Hosting;
using Verbora.Desktop.Tests.Display;
using Verbora.Engine;
using Verbora.Engine.UI;
using static Verbora.Desktop.Tests.Display.SmokeScreen;

namespace Verbora.Desktop.Tests.Rendering;

/// <summary>Where the caret of a focused field is drawn: in Persian the end of the text is its left side.</summary>
[Collection(DisplayCollection.Name)]
public class CaretTests(DisplayFixture display) : WindowTest(display)
{
    [SkippableTheory]
    [InlineData(4, "left")]    // after the last letter
    [InlineData(0, "right")]   // before the first
    public void Caret_stands_at_the_visual_side_of_its_place_in_right_to_left_text(int position, string side)
    {
        var path = Temp.File("caret.png");
        using var host = ScreenshotHost(path, 3);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var box = Child("Field", canvas, Vector2.Zero, new Vector2(800, 140));
        var text = Child("Text", box, Vector2.Zero, Vector2.Zero);
        text.transform.Stretch();
        var label = text.AddComponent<Label>(l => { l.fontSize = 64; l.alignment = TextAnchor.MiddleCenter; l.color = Color.black; });
        var field = box.AddComponent<InputField>(f => { f.textComponent = label; f.caretColor = Color.red; f.caretBlinkRate = 0; });
        field.text = "سلام";
        // The position is set after activation, so it is the last word on where the caret stands.
        host.FrameShown += frame => { if (frame == 1) { field.ActivateInputField(); field.caretPosition = position; } };

        Assert.Equal(0, host.Run());

        using var shot = Screenshot.Load(path);
        var r = PixelsOf(box);
        var (x0, x1, y0, y1) = ((int)r.x, (int)r.xMax, (int)r.y, (int)r.yMax);
        var inkColumns = Enumerable.Range(x0, x1 - x0).Where(x => Enumerable.Range(y0, y1 - y0).Any(y => Dark(shot.At(x, y)))).ToArray();
        // A column counts as caret only with at least 20 red pixels, so a few stray reddish ones
        // are ignored.
        var caretColumns = Enumerable.Range(x0, x1 - x0).Where(x => Enumerable.Range(y0, y1 - y0).Count(y => Red(shot.At(x, y))) >= 20).ToArray();
        Assert.NotEmpty(inkColumns);
        Assert.NotEmpty(caretColumns);
        var caret = caretColumns.Average();
        // Position 4 follows the fourth and last letter, which is leftmost in Persian, so the
        // caret belongs at the smallest ink column; position 0 belongs at the largest.
        var expected = side == "left" ? inkColumns.Min() : inkColumns.Max();
        Assert.True(Math.Abs(caret - expected) <= 6, $"caret at x {caret:0}, text ink from {inkColumns.Min()} to {inkColumns.Max()}");
    }

    /// <summary>
    /// Dark needs red below 100 and Red needs it above 180, so no pixel counts as both letter and
    /// caret.
    /// </summary>
    private static bool Dark(SKColor c) => c.Red < 100 && c.Green < 100 && c.Blue < 100;
    private static bool Red(SKColor c) => c.Red > 180 && c.Green < 80 && c.Blue < 80;
}
