using Verbora.Desktop.Text;

namespace Verbora.Desktop.Tests.Text;

public sealed class RichTextTests(TextEngineFixture fixture) : IClassFixture<TextEngineFixture>
{
    private readonly TextEngine _engine = fixture.Engine;

    [Theory]
    [InlineData("<b>x</b>", "x")]
    [InlineData("<B>x</B>", "x")]
    [InlineData("<color=#FF0000>x</color>", "x")]
    [InlineData("<color=\"#FF000080\">x</color>", "x")]
    [InlineData("<size=30>x</size> <size=150%>y</size>", "x y")]
    [InlineData("a <i>b</i>", "a <i>b</i>")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("<color=red>x</color>", "<color=red>x")]
    [InlineData("<size=big>x", "<size=big>x")]
    [InlineData("</b>x<b>", "x")]
    [InlineData("a\r\nb\tc", "a\nb c")]
    public void Tags_are_removed_and_other_text_kept(string markup, string plain)
    {
        Assert.Equal(plain, _engine.Layout(new TextRequest(markup, 20)).PlainText);
    }

    [Fact]
    public void Tags_are_shown_as_typed_when_rich_text_is_off()
    {
        Assert.Equal("<b>x</b>", _engine.Layout(new TextRequest("<b>x</b>", 20) { RichText = false }).PlainText);
    }

    [Fact]
    public void Colour_applies_to_the_tagged_glyphs_only()
    {
        const uint text = 0x112233FF;
        var layout = _engine.Layout(new TextRequest("سلام <color=#FF000080>دنیا <color=#00FF00>12</color></color>!", 24)
        {
            ColorRgba = text,
        });

        Assert.Equal("سلام دنیا 12!", layout.PlainText);
        Assert.NotEmpty(layout.Quads);
        Assert.All(layout.Quads, q =>
        {
            uint expected = q.Cluster switch
            {
                >= 5 and < 9 => 0xFF000080,
                >= 10 and < 12 => 0x00FF00FF,
                _ => text,
            };
            Assert.Equal(expected, q.ColorRgba);
        });
        Assert.Contains(layout.Quads, q => q.Cluster == 12);
    }

    [Fact]
    public void Colour_does_not_change_positions()
    {
        var plain = _engine.Layout(new TextRequest("سلام دنیا 12", 24));
        var coloured = _engine.Layout(new TextRequest("سلام <color=#FF0000>دنیا</color> 12", 24));

        Assert.Equal(plain.Glyphs.Select(g => (g.GlyphId, g.X)), coloured.Glyphs.Select(g => (g.GlyphId, g.X)));
    }
}
