/*
 * Shape walks the paragraphs, ShapeParagraph fills the glyph, item and range lists, and AddLine
 * reads them to append finished lines to ShapeState. Those lists are reused, so an instance serves
 * one call at a time, and a paragraph's lines must be added before the next is shaped. Advances,
 * Levels and glyph clusters are all indexed by character of the tag-free text, which ties shaping,
 * wrapping and reordering together.
 */
namespace Verbora.Desktop.Text;

/// <summary>
/// Turns text into lines of positioned glyphs: rich-text tags, paragraphs at '\n', bidi levels per paragraph,
/// HarfBuzz shaping per level-and-style item in logical order, line breaking on logical positions, then
/// each line reordered for display.
/// </summary>
internal sealed class TextShaper : IDisposable
{
    private readonly FontSet _fonts;
    private readonly BidiAnalyzer _bidi = new();
    private readonly HarfBuzzShaper _harfBuzz = new();
    private readonly LineBreaker _lineBreaker = new();

    private readonly List<HarfBuzzGlyph> _glyphs = [];
    private readonly List<ShapingItem> _items = [];
    private readonly List<BidiRun> _runs = [];
    private readonly List<(int Start, int End)> _lineRanges = [];

    public TextShaper(FontSet fonts) => _fonts = fonts;

    public ShapedText Shape(in ShapeKey key)
    {
        var rich = RichTextParser.Parse(key.Text, key.FontSize, key.Bold, key.RichText);
        var state = new ShapeState(rich, key, new float[rich.Text.Length], new byte[rich.Text.Length]);

        string text = rich.Text;
        // The exit test sits after the shaping so that a final '\n' still yields an empty last
        // line: "a\n" gives paragraphs (0, 1) and (2, 2).
        for (int start = 0; ; )
        {
            int end = text.IndexOf('\n', start);
            if (end < 0)
                end = text.Length;
            ShapeParagraph(state, start, end);
            if (end == text.Length)
                break;
            start = end + 1;
        }

        return new ShapedText(text, state.Lines.ToArray(), state.LineGlyphs.ToArray(), state.Width, state.Top);
    }

    private void ShapeParagraph(ShapeState state, int start, int end)
    {
        string text = state.Rich.Text;
        var styles = state.Rich.Styles;
        byte paragraphLevel = _bidi.Analyze(text, start, end, state.Key.Direction, state.Levels);

        _glyphs.Clear();
        _items.Clear();
        float paragraphWidth = 0;
        for (int i = start; i < end;)
        {
            int j = i + 1;
            while (j < end && state.Levels[j] == state.Levels[i] && styles[j].ShapesLike(styles[i]))
                j++;
            // Odd bidi levels run right to left, even ones left to right.
            bool rtl = (state.Levels[i] & 1) == 1;
            int first = _glyphs.Count;
            _harfBuzz.Shape(text, i, j - i, rtl, _fonts.Get(styles[i].Bold), styles[i].Size, _glyphs, state.Advances);
            _items.Add(new ShapingItem(i, j, rtl, first, _glyphs.Count - first));
            i = j;
        }
        for (int i = start; i < end; i++)
            paragraphWidth += state.Advances[i];

        _lineRanges.Clear();
        // An infinite MaxWidth is never exceeded, so unwrapped text skips the breaker. An empty
        // paragraph gets one empty range and so still produces a line.
        if (paragraphWidth > state.Key.MaxWidth && end > start)
            _lineBreaker.Break(text, start, end, state.Advances, state.Key.MaxWidth, _lineRanges);
        else
            _lineRanges.Add((start, end));

        for (int k = 0; k < _lineRanges.Count; k++)
        {
            var (lineStart, lineEnd) = _lineRanges[k];
            // Spaces where a line was wrapped take no room; those the writer put at the paragraph's end stay.
            int visibleEnd = lineEnd;
            if (k < _lineRanges.Count - 1)
                while (visibleEnd > lineStart && char.IsWhiteSpace(text[visibleEnd - 1]))
                    visibleEnd--;
            // With "ab cd" wrapped after the space, the first line is 0 to 3 with visibleEnd 2:
            // the space gets no glyph but still counts towards the line's height.
            AddLine(state, lineStart, visibleEnd, lineEnd, paragraphLevel);
        }
    }

    private void AddLine(ShapeState state, int start, int visibleEnd, int end, byte paragraphLevel)
    {
        var styles = state.Rich.Styles;
        _runs.Clear();
        BidiReorder.AppendVisualRuns(state.Rich.Text, state.Levels, start, end, paragraphLevel, _runs);

        int firstGlyph = state.LineGlyphs.Count;
        float pen = 0;
        foreach (var run in _runs)
        {
            // Runs are worked out over the whole line, then clipped here to leave out the hidden
            // trailing spaces.
            int runEnd = Math.Min(run.End, visibleEnd);
            if (runEnd <= run.Start)
                continue;
            for (int n = 0; n < _items.Count; n++)
            {
                // Items are stored in logical order while glyphs inside each are already visual,
                // so only the item order is reversed for a right-to-left run.
                var item = _items[run.IsRightToLeft ? _items.Count - 1 - n : n];
                if (item.End <= run.Start || item.Start >= runEnd)
                    continue;
                for (int g = item.FirstGlyph; g < item.FirstGlyph + item.GlyphCount; g++)
                {
                    var glyph = _glyphs[g];
                    // Shaping happens before wrapping, so an item can span two lines or runs; the
                    // cluster decides which glyphs belong here.
                    if (glyph.Cluster < run.Start || glyph.Cluster >= runEnd)
                        continue;
                    var style = styles[glyph.Cluster];
                    // Bold and size must be those the item was shaped with, whereas colour is read
                    // from the glyph's own character.
                    var shapingStyle = styles[item.Start];
                    state.LineGlyphs.Add(new LineGlyph(glyph.GlyphId, shapingStyle.Bold, shapingStyle.Size, glyph.Cluster,
                        pen, glyph.OffsetX, glyph.OffsetY, glyph.Advance, style.HasColor, style.ColorRgba));
                    pen += glyph.Advance;
                }
            }
        }

        float ascent = 0, descent = 0, gap = 0;
        for (int i = start; i < end; i++)
            Grow(styles[i].Size, styles[i].Bold, ref ascent, ref descent, ref gap);
        // A blank line has no characters to measure, so the base font gives it its height.
        if (end == start)
            Grow(state.Key.FontSize, state.Key.Bold, ref ascent, ref descent, ref gap);

        // Spacing scales the height but not the ascent, so extra room falls below the text: ascent
        // 15, descent 5, gap 0 and spacing 1.5 give height 30 with the baseline still 15 below
        // Top.
        float height = (ascent + descent + gap) * state.Key.LineSpacing;
        state.Lines.Add(new ShapedLine(firstGlyph, state.LineGlyphs.Count - firstGlyph, pen, state.Top, ascent, height));
        state.Top += height;
        state.Width = Math.Max(state.Width, pen);
    }

    /// <summary>
    /// Raises each metric separately to the largest seen, so a line of mixed sizes fits its tallest
    /// characters.
    /// </summary>
    private void Grow(float size, bool bold, ref float ascent, ref float descent, ref float gap)
    {
        var face = _fonts.Get(bold);
        ascent = Math.Max(ascent, face.Ascent * size);
        descent = Math.Max(descent, face.Descent * size);
        gap = Math.Max(gap, face.LineGap * size);
    }

    /// <summary>
    /// The FontSet is left alone because it belongs to the caller.
    /// </summary>
    public void Dispose()
    {
        _bidi.Dispose();
        _harfBuzz.Dispose();
        _lineBreaker.Dispose();
    }

    /// <summary>
    /// Holds what one Shape call accumulates. Top is where the next line starts, and so ends as the
    /// total height; Width ends as the widest line.
    /// </summary>
    private sealed class ShapeState(RichText rich, ShapeKey key, float[] advances, byte[] levels)
    {
        public RichText Rich { get; } = rich;
        public ShapeKey Key { get; } = key;
        public float[] Advances { get; } = advances;
        public byte[] Levels { get; } = levels;
        public List<ShapedLine> Lines { get; } = [];
        public List<LineGlyph> LineGlyphs { get; } = [];
        public float Top { get; set; }
        public float Width { get; set; }
    }
}
