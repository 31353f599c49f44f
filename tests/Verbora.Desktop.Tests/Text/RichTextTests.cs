/*
 * Checks how inline markup turns into plain text and glyph colours. The tag tests compare the
 * engine's laid-out plain text with the result of StripTags, so the two strippers are held to the
 * same answer. The colour tests then read the quads, whose clusters are positions in the plain
 * text after tags are gone, so expected ranges are counted without the markup. The tests share one
 * engine from the class fixture.
 */
using Verbora.Desktop.Text;

namespace Verbora.Desktop.Tests.Text;

public sealed class RichTextTests(TextEngineFixture fixture) : IClassFixture<TextEngineFixture>
{
    private readonly TextEngine _engine = fixture.Engine;

    // Plain text must equal what the engine's Label measures (its own tag stripping), or layout and drawing disagree.
    [Theory]
    [InlineData("<b>x</b>", "x")]
    [InlineData("<B>x</B>", "x")]
    [InlineData("<color=#FF0000>x</color>", "x")]
    [InlineData("<color=\"#FF000080\">x</color>", "x")]
    [InlineData("<color=red>x</color>", "x")]
    [InlineData("<color=nonsense>x</color>", "x")]
    [InlineData("<size=30>x</size> <size=150%>y</size>", "x y")]
    [InlineData("<size=big>x", "x")]
    [InlineData("a <i>b</i> <u>c</u> <font=\"Other\">d</font>", "a b c d")]
    [InlineData("a <unknown>b</unknown>", "a <unknown>b</unknown>")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("</b>x<b>", "x")]
    [InlineData("سطح <b>مورد</b> نیاز <color=#00AA00>8</color>", "سطح مورد نیاز 8")]
    public void Tags_are_removed_as_the_engine_removes_them(string markup, string plain)
    {
        Assert.Equal(plain, _engine.Layout(new TextRequest(markup, 20)).PlainText);
        Assert.Equal(plain, Verbora.Engine.UI.RichText.StripTags(markup));
    }

    // Every tag the engine strips when measuring must also leave the drawn text, with or without a value.
    public static TheoryData<string> EngineTags() => [.. Verbora.Engine.UI.RichText.StyleTags.Concat(Verbora.Engine.UI.RichText.IgnoredTags)];

    [Theory]
    [MemberData(nameof(EngineTags))]
    public void Each_tag_of_the_engine_list_leaves_the_drawn_text(string tag)
    {
        // The b tag is written bare and each other tag gets a value, so size gives
        // a<size=1>b</size>c, which must come out as abc.
        var opening = tag == "b" ? "<b>" : $"<{tag}=1>";
        var markup = $"a{opening}b</{tag}>c";
        Assert.Equal("abc", Verbora.Engine.UI.RichText.StripTags(markup));
        Assert.Equal("abc", _engine.Layout(new TextRequest(markup, 20)).PlainText);
    }

    [Fact]
    public void Carriage_returns_are_dropped_and_tabs_become_spaces()
    {
        Assert.Equal("a\nb c", _engine.Layout(new TextRequest("a\r\nb\tc", 20)).PlainText);
    }

    [Fact]
    public void Unreadable_tag_values_keep_the_enclosing_style()
    {
        // The unreadable colour still counts as an opening tag: the first closing tag ends it and
        // not the red one, so c stays red and only d returns to the base colour.
        var layout = _engine.Layout(new TextRequest("<color=#FF0000>a<color=nonsense>b</color>c</color>d", 20)
        {
            ColorRgba = 0x000000FF,
        });

        // Sorting by cluster puts the quads in text order a, b, c, d, whatever order they are
        // drawn in.
        Assert.Equal(new uint[] { 0xFF0000FF, 0xFF0000FF, 0xFF0000FF, 0x000000FF },
            layout.Quads.OrderBy(q => q.Cluster).Select(q => q.ColorRgba));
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
            // In the plain text the first word is 0 to 3, the second 5 to 8, the digits 10 and 11,
            // and the exclamation mark 12. The six-digit colour gains full opacity, FF.
            uint expected = q.Cluster switch
            {
                >= 5 and < 9 => 0xFF000080,
                >= 10 and < 12 => 0x00FF00FF,
                _ => text,
            };
            Assert.Equal(expected, q.ColorRgba);
        });
        // Makes sure the mark after both closing tags was really drawn; without its quad the loop
        // above would pass without testing the return to the base colour.
        Assert.Contains(layout.Quads, q => q.Cluster == 12);
    }

    [Fact]
    public void Colour_does_not_change_positions()
    {
        var plain = _engine.Layout(new TextRequest("سلام دنیا 12", 24));
        var coloured = _engine.Layout(new TextRequest("سلام <color=#FF0000>دنیا</color> 12", 24));

        // Colouring the middle word must leave each glyph and its x unchanged, so the colour split
        // may not disturb joining or spacing.
        Assert.Equal(plain.Glyphs.Select(g => (g.GlyphId, g.X)), coloured.Glyphs.Select(g => (g.GlyphId, g.X)));
    }
}
