using System.Numerics;
using Verbora.Desktop.Rendering;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.Desktop.Tests.Rendering;

/// <summary>
/// A command is left out of a frame only when a later rectangle is sure to paint every pixel it may touch: anything
/// that lets a pixel of it show (a see-through, outlined, partly filled or turned panel, a rounded panel's corners, a pixel past the
/// panel's edge, a mask cutting the panel) keeps it drawn.
/// </summary>
public class HiddenCommandsTests
{
    private static readonly Vector2 Window = new(540, 960);
    private static readonly Rect Card = new(100, 200, 200, 100);

    private static DrawCommand Panel(Rect at) => new() { kind = DrawKind.Rect, pixelRect = at, color = Color.white, fillAmount = 1 };

    private static DrawCommand Label(Rect at) => new() { kind = DrawKind.Text, pixelRect = at, color = Color.black };

    [Theory]
    [InlineData("opaque panel over it", true)]
    [InlineData("panel of exactly its pixels", true)]
    [InlineData("see-through panel", false)]
    [InlineData("nearly opaque panel", false)]
    [InlineData("rounded panel, its band across the command", true)]
    [InlineData("rounded panel, its column down the command", true)]
    [InlineData("rounded panel, a corner's curve near the command", false)]
    [InlineData("see-through rounded panel", false)]
    [InlineData("outlined panel", false)]
    [InlineData("half-filled panel", false)]
    [InlineData("turned panel", false)]
    [InlineData("panel a pixel short", false)]
    [InlineData("panel edge past a pixel centre", false)]
    [InlineData("panel cut by its mask", false)]
    [InlineData("picture panel", false)]
    [InlineData("panel drawn before it", false)]
    public void A_command_is_hidden_only_under_a_later_panel_that_paints_all_its_pixels(string panel, bool hidden)
    {
        var cover = Panel(new Rect(50, 150, 300, 200));
        switch (panel)
        {
            case "panel of exactly its pixels": cover.pixelRect = Card; break;
            case "see-through panel": cover.color = new Color(1, 1, 1, 0.6f); break;
            case "nearly opaque panel": cover.color = new Color(1, 1, 1, 0.99f); break;
            // 300x200 around the 200x100 card, 50 pixels to spare on every side.
            case "rounded panel, its band across the command": cover.cornerRadius = 40; break;
            case "rounded panel, its column down the command": cover.pixelRect = new Rect(50, 190, 300, 120); cover.cornerRadius = 45; break;
            case "rounded panel, a corner's curve near the command": cover.cornerRadius = 60; break;
            case "see-through rounded panel": cover.cornerRadius = 12; cover.color = new Color(1, 1, 1, 0.9f); break;
            case "outlined panel": cover.outlineWidth = 2; cover.outlineColor = Color.black; break;
            case "half-filled panel": cover.imageType = ImageType.Filled; cover.fillAmount = 0.5f; break;
            case "turned panel": cover.rotation = 1; break;
            case "panel a pixel short": cover.pixelRect = new Rect(101, 200, 199, 100); break;
            // The card's first column (centre 100.5) is left of a panel starting at 100.6.
            case "panel edge past a pixel centre": cover.pixelRect = new Rect(100.6f, 150, 300, 200); break;
            case "panel cut by its mask": cover.clipped = true; cover.clipPixelRect = new Rect(0, 0, 540, 250); break;
            case "picture panel": cover.kind = DrawKind.Image; cover.sprite = null; break;
        }
        DrawCommand[] commands = panel == "panel drawn before it" ? [cover, Label(Card)] : [Label(Card), cover];
        var card = panel == "panel drawn before it" ? 1 : 0;

        var found = new HiddenCommands().Find(commands, commands.Select(c => Touched(c)).ToArray(), Window);

        Assert.Equal(hidden, found[card]);
        Assert.False(found[1 - card]);   // a panel with nothing over it is always drawn
    }

    [Fact]
    public void The_last_panel_over_the_whole_window_is_the_backdrop_and_hides_all_before_it()
    {
        // A masked backdrop is still one when its mask holds the whole window (the canvas's own mask does).
        var home = Panel(new Rect(0, 0, 540, 960)) with { clipped = true, clipPixelRect = new Rect(0, 0, 540, 960) };
        var homeCard = Label(Card);
        var section = Panel(new Rect(-0.2f, 0, 540.5f, 960)) with { color = Color.Hex("#F4F1EA") };
        var sectionCard = Label(Card);
        DrawCommand[] commands = [home, homeCard, section, sectionCard];
        var hidden = new HiddenCommands();

        var found = hidden.Find(commands, commands.Select(c => Touched(c)).ToArray(), Window).ToArray();

        Assert.Equal(2, hidden.Backdrop);
        Assert.Equal([true, true, false, false], found);
    }

    [Fact]
    public void Without_a_panel_over_the_whole_window_there_is_no_backdrop()
    {
        DrawCommand[] commands = [Label(Card), Panel(new Rect(0, 0, 540, 885)), Label(Card)];
        var hidden = new HiddenCommands();

        var found = hidden.Find(commands, commands.Select(c => Touched(c)).ToArray(), Window).ToArray();

        Assert.Equal(-1, hidden.Backdrop);
        Assert.Equal([true, false, false], found);
    }

    private static Rect Touched(in DrawCommand c) => c.clipped ? c.pixelRect.Intersect(c.clipPixelRect) : c.pixelRect;
}
