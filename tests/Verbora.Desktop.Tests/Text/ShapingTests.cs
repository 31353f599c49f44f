/*
 * Checks which glyph the shaper picks for a letter, by comparing glyph ids between layouts rather
 * than against fixed numbers. One letter, beh, is laid out alone, in pairs and in threes to obtain
 * its forms, and styled versions are then compared with unstyled ones. The last tests cover what a
 * style change does to the face, the advance and the line height.
 */
using Verbora.Desktop.Text;

namespace Verbora.Desktop.Tests.Text;

/// <summary>Persian letters take their joined forms, also where colour, size or weight changes mid-word.</summary>
public sealed class ShapingTests(TextEngineFixture fixture) : IClassFixture<TextEngineFixture>
{
    private readonly TextEngine _engine = fixture.Engine;

    /// <summary>
    /// Single throws unless exactly one glyph carries the cluster, so this suits only text where
    /// the letter at that index keeps a glyph of its own.
    /// </summary>
    private uint GlyphAt(string text, int cluster, bool bold = false) =>
        _engine.Layout(new TextRequest(text, 24) { Bold = bold }).Glyphs.Single(g => g.Cluster == cluster).GlyphId;

    [Fact]
    public void Joined_letters_use_contextual_forms()
    {
        uint isolated = GlyphAt("ب", 0);
        uint initial = GlyphAt("بب", 0);
        uint final = GlyphAt("بب", 1);
        uint medial = GlyphAt("ببب", 1);

        // Four distinct ids prove that alone, first, last and middle all differ; a shaper without
        // joining would return the same id four times.
        Assert.Equal(4, new[] { isolated, initial, final, medial }.Distinct().Count());
    }

    [Fact]
    public void Letters_do_not_join_across_a_space_or_a_zero_width_non_joiner()
    {
        // Had the letters joined, the first would take its initial form and differ from the letter
        // laid out alone.
        Assert.Equal(GlyphAt("ب", 0), GlyphAt("ب ب", 0));
        Assert.Equal(GlyphAt("ب", 0), GlyphAt("ب\u200Cب", 0));
    }

    // Markup splits the word into separately shaped pieces; the letters must still join.
    [Theory]
    [InlineData("<color=#FF0000>ب</color>ب", "بب", false)]
    [InlineData("ب<color=#00FF00>ب</color>ب", "ببب", false)]
    [InlineData("<size=40>ب</size>ب", "بب", false)]
    [InlineData("<b>ب</b>ب", "<b>بب</b>", true)]
    public void Letters_join_across_style_changes(string styled, string plain, bool firstIsBold)
    {
        var styledLayout = _engine.Layout(new TextRequest(styled, 24));
        var plainLayout = _engine.Layout(new TextRequest(plain, 24));

        // Cluster 0 is the first letter in both layouts, since tags do not count towards clusters.
        var styledFirst = styledLayout.Glyphs.Single(g => g.Cluster == 0);
        Assert.Equal(plainLayout.Glyphs.Single(g => g.Cluster == 0).GlyphId, styledFirst.GlyphId);
        Assert.Equal(firstIsBold, styledFirst.Bold);
        // Guards the equality above: if joining failed in both layouts, the ids would still match,
        // but as the isolated form.
        Assert.NotEqual(GlyphAt(firstIsBold ? "<b>ب</b>" : "ب", 0), styledFirst.GlyphId);
    }

    [Fact]
    public void Bold_uses_the_bold_face()
    {
        Assert.NotSame(_engine.Fonts.Regular, _engine.Fonts.Bold);
        // The bold face must be a font of its own, not the regular one thickened, or the
        // comparisons of widths and slots below would mean little.
        Assert.False(_engine.Fonts.Bold.SyntheticBold);

        var regular = _engine.Layout(new TextRequest("سلام دنیا", 24));
        var bold = _engine.Layout(new TextRequest("سلام دنیا", 24) { Bold = true });
        var tagged = _engine.Layout(new TextRequest("<b>سلام</b> دنیا", 24));

        Assert.All(bold.Glyphs, g => Assert.True(g.Bold));
        Assert.True(bold.Width > regular.Width, "bold letters are wider");
        // Clusters 0 to 3 are the first word, which must get the same glyphs from a tag as from
        // the Bold flag.
        Assert.Equal(tagged.Glyphs.Where(g => g.Cluster < 4).Select(g => g.GlyphId),
            bold.Glyphs.Where(g => g.Cluster < 4).Select(g => g.GlyphId));
        Assert.All(tagged.Glyphs, g => Assert.Equal(g.Cluster < 4, g.Bold));
        // Different faces rasterise to different atlas slots.
        var boldSlots = bold.Quads.Select(q => q.Source).ToHashSet();
        Assert.DoesNotContain(regular.Quads, q => boldSlots.Contains(q.Source));
    }

    [Fact]
    public void Size_tag_scales_its_glyphs_and_the_line()
    {
        var plain = _engine.Layout(new TextRequest("ب ب", 24));
        var tagged = _engine.Layout(new TextRequest("<size=48>ب</size> ب", 24));

        var big = tagged.Glyphs.Single(g => g.Cluster == 0);
        var small = tagged.Glyphs.Single(g => g.Cluster == 2);
        Assert.Equal(48f, big.FontSize);
        Assert.Equal(24f, small.FontSize);
        // 48 is twice 24, so the advance doubles, and the larger letter alone sets the height of
        // the whole line. Both are compared to one decimal place.
        Assert.Equal(2 * small.Advance, big.Advance, 1);
        Assert.Equal(2 * plain.Height, tagged.Height, 1);
    }
}
