using Verbora.Desktop.Text;

namespace Verbora.Desktop.Tests.Text;

/// <summary>
/// Reads a layout back as words: the plain text is cut into Persian words and left-to-right pieces
/// (Latin, digits, phone numbers), and each piece is located by its glyphs' positions.
/// </summary>
internal static class VisualOrder
{
    public sealed record Token(string Text, int Start, int End, bool LeftToRight);

    public static List<Token> Tokens(string plain)
    {
        var tokens = new List<Token>();
        for (int i = 0; i < plain.Length;)
        {
            var kind = Kind(plain[i]);
            if (kind == 0)
            {
                i++;
                continue;
            }
            int j = i + 1;
            while (j < plain.Length && Kind(plain[j]) == kind)
                j++;
            tokens.Add(new Token(plain[i..j], i, j, kind == 2));
            i = j;
        }
        return tokens;
    }

    /// <summary>The pieces of the text in the order they appear on screen, leftmost first.</summary>
    public static string[] LeftToRight(TextLayout layout) =>
        Tokens(layout.PlainText)
            .OrderBy(t => GlyphsOf(layout, t).Average(g => g.X))
            .Select(t => t.Text)
            .ToArray();

    public static List<PlacedGlyph> GlyphsOf(TextLayout layout, Token token) =>
        layout.Glyphs.Where(g => g.Cluster >= token.Start && g.Cluster < token.End).OrderBy(g => g.X).ToList();

    /// <summary>Clusters of each piece, by position: rising for left-to-right pieces, falling for Persian words.</summary>
    public static void AssertInnerOrder(TextLayout layout)
    {
        foreach (var token in Tokens(layout.PlainText))
        {
            var clusters = GlyphsOf(layout, token).Select(g => g.Cluster).ToList();
            var expected = token.LeftToRight ? clusters.Order().ToList() : clusters.OrderDescending().ToList();
            Assert.True(expected.SequenceEqual(clusters),
                $"characters of '{token.Text}' out of order: clusters left to right {string.Join(",", clusters)}");
        }
    }

    /// <summary>0: separator, 1: Persian letter, 2: left-to-right character.</summary>
    private static int Kind(char c)
    {
        if (c is >= '\u0621' and <= '\u064A' or >= '\u067E' and <= '\u06D3' or '\u200C')
            return 1;
        if (char.IsAsciiLetterOrDigit(c) || c is '+' or '-')
            return 2;
        return 0;
    }
}
