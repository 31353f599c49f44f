/*
 * Checks how text is broken into lines and how tall the result is. The main test cuts the plain
 * text into words with VisualOrder, finds the line of each word from its glyphs, and then checks
 * reading order, line width, right alignment and greedy filling from those positions. The other
 * tests cover an overlong word, newlines, line spacing and text that just fits. A limit of 0
 * passed to Measure leaves the width unlimited.
 */
using Verbora.Desktop.Text;

namespace Verbora.Desktop.Tests.Text;

public sealed class WrappingTests(TextEngineFixture fixture) : IClassFixture<TextEngineFixture>
{
    private const string Sentence = "یک دو سه چهار پنج شش هفت هشت نه ده یازده دوازده";
    private readonly TextEngine _engine = fixture.Engine;

    [Theory]
    [InlineData(120f)]
    [InlineData(200f)]
    [InlineData(333f)]
    public void Right_to_left_paragraph_wraps_between_words_in_reading_order(float maxWidth)
    {
        var layout = _engine.Layout(new TextRequest(Sentence, 24) { MaxWidth = maxWidth, BoxWidth = maxWidth });

        Assert.True(layout.LineCount > 1);
        var words = VisualOrder.Tokens(layout.PlainText);
        // Maps each word to its line, and fails if the glyphs of one word lie on more than one
        // line. The list keeps the order of words, so an index in one is valid in the other.
        var lineOfWord = words.Select(w =>
        {
            var lines = VisualOrder.GlyphsOf(layout, w).Select(g => g.Line).Distinct().ToList();
            Assert.Single(lines);
            return lines[0];
        }).ToList();

        // Logical order runs down the lines, and right to left within each line.
        Assert.Equal(lineOfWord.Order(), lineOfWord);
        // Together with the sorted order above, this pins the start of the text to the top line.
        Assert.Equal(0, lineOfWord[0]);
        for (int line = 0; line < layout.LineCount; line++)
        {
            var onLine = words.Where((_, i) => lineOfWord[i] == line).ToList();
            // The word with the rightmost glyph comes first, so sorting by falling x must give
            // back the words in logical order.
            var rightToLeft = onLine.OrderByDescending(w => VisualOrder.GlyphsOf(layout, w).Max(g => g.X)).ToList();
            Assert.Equal(onLine, rightToLeft);

            var glyphs = layout.Glyphs.Where(g => g.Line == line).ToList();
            // A glyph's X is its left edge, so the right end of the line needs the advance added.
            float left = glyphs.Min(g => g.X), right = glyphs.Max(g => g.X + g.Advance);
            Assert.True(right - left <= maxWidth + 0.01f, $"line {line} is {right - left}px wide");
            // BoxWidth equals the limit here, so each line must end at the right edge of the box,
            // however short it is.
            Assert.Equal(maxWidth, right, 2);
        }
        VisualOrder.AssertInnerOrder(layout);

        // Lines are filled greedily: the first word of each next line would not have fitted.
        for (int line = 0; line + 1 < layout.LineCount; line++)
        {
            float width = layout.Glyphs.Where(g => g.Line == line).Sum(g => g.Advance);
            // IndexOf finds the first word on the next line, because the words are in logical
            // order.
            var nextWord = words[lineOfWord.IndexOf(line + 1)];
            float space = _engine.Measure(" ", 24, false, 0).X;
            // With a limit of 200, a line of 170, a space of 6 and a next word of 30 give 206, so
            // the break was needed; a total of 200 or less would mean the line broke too early.
            Assert.True(width + space + VisualOrder.GlyphsOf(layout, nextWord).Sum(g => g.Advance) > maxWidth);
        }

        // Measuring must wrap exactly as layout does, or callers would reserve the wrong space.
        var measured = _engine.Measure(Sentence, 24, false, maxWidth);
        Assert.Equal(layout.Width, measured.X, 2);
        Assert.Equal(layout.Height, measured.Y, 2);
        Assert.True(layout.Width <= maxWidth);
    }

    [Fact]
    public void A_word_wider_than_the_limit_stays_whole_on_its_own_line()
    {
        var layout = _engine.Layout(new TextRequest("یک دوازدهمین سه", 24) { MaxWidth = 30 });

        Assert.Equal(3, layout.LineCount);
        var word = VisualOrder.Tokens(layout.PlainText)[1];
        Assert.All(VisualOrder.GlyphsOf(layout, word), g => Assert.Equal(1, g.Line));
    }

    [Fact]
    public void Newlines_start_paragraphs_and_blank_lines_keep_their_height()
    {
        var one = _engine.Layout(new TextRequest("سلام", 24));
        var three = _engine.Layout(new TextRequest("سلام\n\nدنیا", 24));

        Assert.Equal(3, three.LineCount);
        Assert.Equal(3 * one.Height, three.Height, 2);
        Assert.Equal(new[] { 0, 2 }, three.Glyphs.Select(g => g.Line).Distinct().Order());
    }

    [Fact]
    public void Line_spacing_multiplies_line_height()
    {
        var normal = _engine.Layout(new TextRequest("سلام\nدنیا", 24));
        var spaced = _engine.Layout(new TextRequest("سلام\nدنیا", 24) { LineSpacing = 1.5f });

        Assert.Equal(1.5f * normal.Height, spaced.Height, 2);
    }

    [Fact]
    public void Text_that_fits_is_not_wrapped()
    {
        var unlimited = _engine.Measure(Sentence, 24, false, 0);
        // The extra pixel keeps rounding in the measured width from forcing a break.
        var layout = _engine.Layout(new TextRequest(Sentence, 24) { MaxWidth = unlimited.X + 1 });

        Assert.Equal(1, layout.LineCount);
        Assert.Equal(unlimited.X, layout.Width, 2);
    }
}
