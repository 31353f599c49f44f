using System.Numerics;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.Hosting;
using Verbora.Engine.UI;

namespace Verbora.App.Tests.UI;

/// <summary>On a wide window the portrait canvas is a centred column; what reaches past its edges is cut there.</summary>
public sealed class CanvasColumnTests
{
    [Fact]
    public void A_decoration_past_the_column_edge_is_clipped_to_the_column()
    {
        using var host = new HeadlessHost(1200, 700);
        var canvas = Ui.CanvasRoot("Canvas", 0).transform;
        // A circle half outside the left edge, as the home header's decorations are.
        var circle = Ui.Panel(canvas, "Circle", Color.white);
        circle.transform.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(-150, 0), new Vector2(400, 400));
        host.Step();

        var column = canvas.worldRect;
        var drawn = UIDrawList.Build().commands.ToArray().Single(c => c.source == circle);
        Assert.True(drawn.rect.x < column.x, "the circle reaches past the column");
        Assert.True(drawn.clipped);
        Assert.Equal(column.x, drawn.clipRect.x, 2);
        Assert.Equal(column.width, drawn.clipRect.width, 2);
    }
}
