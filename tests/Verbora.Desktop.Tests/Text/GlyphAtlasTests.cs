/*
 * Checks the atlas that holds rasterised glyphs: slots are reused and do not overlap, changed rows
 * are reported once, and a full atlas starts over. The tests reach it through TextEngine, whose
 * layouts carry quads pointing at slots by page and source rectangle. Such a rectangle is good
 * only for the atlas generation it was placed in, which is why layouts record that number.
 */
using Verbora.Desktop.Text;

namespace Verbora.Desktop.Tests.Text;

public sealed class GlyphAtlasTests
{
    /// <summary>
    /// Sums the coverage inside a quad's slot; 0 means the slot is empty. A page is one byte per
    /// pixel, row after row, and the right and bottom edges are exclusive.
    /// </summary>
    private static int CoverageIn(GlyphAtlas atlas, GlyphQuad quad)
    {
        var page = atlas.PageData(quad.Page);
        int sum = 0;
        for (int y = (int)quad.Source.Top; y < (int)quad.Source.Bottom; y++)
        for (int x = (int)quad.Source.Left; x < (int)quad.Source.Right; x++)
            sum += page[y * atlas.PageSize + x];
        return sum;
    }

    [Fact]
    public void Each_glyph_is_rasterised_once_into_its_own_slot()
    {
        using var engine = new TextEngine();
        var atlas = engine.Atlas;

        var first = engine.Layout(new TextRequest("سلام دنیا 12", 32));
        long rasterised = atlas.RasterizedCount;
        int version = atlas.PageVersion(0);
        // Only box, alignment and colour differ, and none of them may cause a glyph to be
        // rasterised again.
        var again = engine.Layout(new TextRequest("سلام دنیا 12", 32)
        {
            BoxWidth = 400, HorizontalAlignment = TextHorizontalAlignment.Left, ColorRgba = 0xFF0000FF,
        });
        long rasterisedAgain = atlas.RasterizedCount;
        int versionAgain = atlas.PageVersion(0);
        // Drops the engine's cached layouts, so the next call has to shape the text afresh while
        // the atlas keeps its glyphs.
        engine.ClearCaches();
        var reshaped = engine.Layout(new TextRequest("سلام دنیا 12", 32));

        Assert.True(rasterised > 0);
        Assert.Equal(rasterised, rasterisedAgain);
        Assert.Equal(rasterised, atlas.RasterizedCount);
        Assert.Equal(version, versionAgain);
        // Only the sources are compared, as the other box moves the destinations; the reshaped
        // layout has the same request as the first and must match in full.
        Assert.Equal(first.Quads.Select(q => q.Source), again.Quads.Select(q => q.Source));
        Assert.Equal(first.Quads, reshaped.Quads);

        var slots = first.Quads.Select(q => q.Source).Distinct().ToList();
        Assert.All(first.Quads, q => Assert.True(CoverageIn(atlas, q) > 0, "slot holds the glyph's pixels"));
        // Repeated glyphs share a slot, so each slot is summed once. Equality with the page total
        // shows that no pixels lie outside the slots.
        long inSlots = first.Quads.DistinctBy(q => q.Source).Sum(q => (long)CoverageIn(atlas, q));
        long onPage = 0;
        foreach (byte b in atlas.PageData(0))
            onPage += b;
        Assert.Equal(onPage, inSlots);
        for (int i = 0; i < slots.Count; i++)
        for (int j = i + 1; j < slots.Count; j++)
            Assert.False(slots[i].IntersectsWith(slots[j]), $"slots {slots[i]} and {slots[j]} overlap");
    }

    [Fact]
    public void Dirty_rows_cover_new_glyphs_once()
    {
        using var engine = new TextEngine();
        var atlas = engine.Atlas;

        var layout = engine.Layout(new TextRequest("سلام", 40));

        Assert.True(atlas.TryTakeDirtyRows(0, out int first, out int count));
        // The whole slot must lie in the reported rows: with first 0, count 40 and a slot 12 high,
        // its top may be at most 28.
        Assert.All(layout.Quads, q => Assert.InRange(q.Source.Top, first, first + count - q.Source.Height));
        Assert.False(atlas.TryTakeDirtyRows(0, out _, out _));

        var grayAlpha = new byte[count * atlas.PageSize * 2];
        atlas.CopyPageAsGrayAlpha(0, first, count, grayAlpha);
        var quad = layout.Quads[0];
        // The copy starts at row first, so the index does too. With pages 256 wide and first 2,
        // pixel (10, 5) is (5 - 2) * 256 + 10 = 778, and its gray and alpha are bytes 1556 and
        // 1557.
        int centre = ((int)quad.Source.Top + (int)quad.Source.Height / 2 - first) * atlas.PageSize
            + (int)quad.Source.Left + (int)quad.Source.Width / 2;
        Assert.Equal(255, grayAlpha[2 * centre]);
        Assert.Equal(atlas.PageData(0)[(first * atlas.PageSize) + centre], grayAlpha[2 * centre + 1]);
    }

    [Fact]
    public void Full_atlas_starts_over_and_layouts_stay_drawable()
    {
        using var engine = new TextEngine(atlas: new GlyphAtlas(pageSize: 256, maxPages: 2));
        var atlas = engine.Atlas;

        TextLayout last = null!;
        // Sixteen sizes, 16 to 46, each need glyphs of their own, more than two pages of 256 can
        // hold.
        for (int size = 16; size < 48; size += 2)
            last = engine.Layout(new TextRequest("سلام دنیا، چطوری؟ Hello 0912", size));

        Assert.True(atlas.Generation > 0);
        Assert.InRange(atlas.PageCount, 1, 2);
        Assert.Equal(atlas.Generation, last.AtlasGeneration);
        Assert.All(last.Quads, q => Assert.True(CoverageIn(atlas, q) > 0));

        // A layout cached before the atlas started over is placed again, not served with stale slots.
        var early = engine.Layout(new TextRequest("سلام دنیا، چطوری؟ Hello 0912", 20));
        // Coverage alone would not prove this, since a stale slot may now hold another glyph's
        // pixels; the generation has to match as well.
        Assert.Equal(atlas.Generation, early.AtlasGeneration);
        Assert.All(early.Quads, q => Assert.True(CoverageIn(atlas, q) > 0));
    }
}
