/*
 * Lays out one short mixed line in a 300 by 200 box and compares where its glyphs land with
 * positions worked out from the layout's own measured size. The expected numbers therefore hold
 * for whatever font is loaded. The engine comes from a class fixture, so the cases share one
 * instance and its caches.
 */
using Verbora.Desktop.Text;

namespace Verbora.Desktop.Tests.Text;

public sealed class AlignmentTests(TextEngineFixture fixture) : IClassFixture<TextEngineFixture>
{
    private readonly TextEngine _engine = fixture.Engine;

    [Theory]
    [InlineData(TextHorizontalAlignment.Left, TextVerticalAlignment.Top)]
    [InlineData(TextHorizontalAlignment.Center, TextVerticalAlignment.Middle)]
    [InlineData(TextHorizontalAlignment.Right, TextVerticalAlignment.Bottom)]
    [InlineData(TextHorizontalAlignment.Right, TextVerticalAlignment.Top)]
    public void Text_is_placed_in_its_box(TextHorizontalAlignment horizontal, TextVerticalAlignment vertical)
    {
        const float boxWidth = 300, boxHeight = 200;
        var layout = _engine.Layout(new TextRequest("سلام 12", 24)
        {
            BoxWidth = boxWidth, BoxHeight = boxHeight, HorizontalAlignment = horizontal, VerticalAlignment = vertical,
        });

        float left = layout.Glyphs.Min(g => g.X);
        float right = layout.Glyphs.Max(g => g.X + g.Advance);
        float expectedLeft = horizontal switch
        {
            TextHorizontalAlignment.Left => 0,
            TextHorizontalAlignment.Center => (boxWidth - layout.Width) / 2,
            _ => boxWidth - layout.Width,
        };
        Assert.Equal(expectedLeft, left, 2);
        // The glyphs must span exactly the measured width, or the expected left edge above would
        // be built on a wrong number.
        Assert.Equal(layout.Width, right - left, 2);

        var face = _engine.Fonts.Regular;
        // Ascent is a fraction of the font size, so it is scaled by 24 before it is taken from the
        // baseline.
        float lineTop = layout.Glyphs[0].Baseline - face.Ascent * 24;
        float expectedTop = vertical switch
        {
            TextVerticalAlignment.Top => 0,
            TextVerticalAlignment.Middle => (boxHeight - layout.Height) / 2,
            _ => boxHeight - layout.Height,
        };
        // Here 0.6 is an absolute tolerance, while the 2 in the checks above means decimal places.
        Assert.Equal(expectedTop, lineTop, 0.6);

        // Drawn pixels stay inside the box.
        Assert.All(layout.Quads, q =>
        {
            // A glyph's picture may reach a little past its advance, hence the slack of 1 on each
            // side.
            Assert.InRange(q.Dest.Left, -1, boxWidth + 1);
            Assert.InRange(q.Dest.Right, -1, boxWidth + 1);
            Assert.InRange(q.Dest.Top, -1, boxHeight + 1);
            Assert.InRange(q.Dest.Bottom, -1, boxHeight + 1);
        });
    }

    [Fact]
    public void Without_a_box_the_text_fills_its_measured_size()
    {
        var layout = _engine.Layout(new TextRequest("سلام", 24));

        Assert.Equal(0, layout.Glyphs.Min(g => g.X), 2);
        Assert.Equal(layout.Width, layout.Glyphs.Max(g => g.X + g.Advance), 2);
        Assert.True(layout.Height > 24);
    }
}
