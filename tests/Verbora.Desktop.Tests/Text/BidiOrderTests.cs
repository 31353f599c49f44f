/*
 * Lays out mixed Persian, Latin and digit text and checks the order in which the pieces stand on
 * screen, which differs from their order in the string. VisualOrder turns a layout into its pieces
 * from left to right; the other checks read glyph positions directly. Phone numbers get cases of
 * their own, because a spaced number is reordered in right-to-left text unless it is isolated.
 */
using Verbora.Desktop.Text;

namespace Verbora.Desktop.Tests.Text;

/// <summary>Order of words and characters on screen for mixed Persian, Latin and digits.</summary>
public sealed class BidiOrderTests(TextEngineFixture fixture) : IClassFixture<TextEngineFixture>
{
    private readonly TextEngine _engine = fixture.Engine;

    // Each row: text, base direction, its pieces as they appear from left to right.
    // In a right-to-left paragraph the first word is read first, so it is the rightmost; numbers and Latin
    // inside read left to right.
    [Theory]
    [InlineData("12 درس", TextDirection.RightToLeft, new[] { "درس", "12" })]
    [InlineData("سطح مورد نیاز 8", TextDirection.RightToLeft, new[] { "8", "نیاز", "مورد", "سطح" })]
    [InlineData(" به خاطر اینکه 3روز  تمرین نداشتی ازت 2 level کم شده ", TextDirection.RightToLeft,
        new[] { "شده", "کم", "level", "2", "ازت", "نداشتی", "تمرین", "روز", "3", "اینکه", "خاطر", "به" })]
    [InlineData("شماره من 09121234567 است", TextDirection.RightToLeft, new[] { "است", "09121234567", "من", "شماره" })]
    [InlineData("با \u20660912-123-4567\u2069 تماس بگیرید", TextDirection.RightToLeft, new[] { "بگیرید", "تماس", "0912-123-4567", "با" })]
    [InlineData("شماره \u2066+98 912 123 4567\u2069 است", TextDirection.RightToLeft, new[] { "است", "+98", "912", "123", "4567", "شماره" })]
    [InlineData("Level 3 سطح", TextDirection.LeftToRight, new[] { "Level", "3", "سطح" })]
    [InlineData("Hello دنیا", TextDirection.Auto, new[] { "Hello", "دنیا" })]
    [InlineData("دنیا Hello", TextDirection.Auto, new[] { "Hello", "دنیا" })]
    [InlineData("12 45", TextDirection.Auto, new[] { "45", "12" })]
    public void Pieces_appear_in_reading_order(string text, TextDirection direction, string[] expectedLeftToRight)
    {
        var layout = _engine.Layout(new TextRequest(text, 24) { Direction = direction });

        // Pieces split at a change of script as well as at spaces: "3روز" gives "روز" and "3".
        // With Auto, "Hello دنیا" runs left to right and "دنیا Hello" right to left, so both look
        // the same; "12 45" has no letter to decide it and is expected right to left, as "45",
        // "12".
        Assert.Equal(expectedLeftToRight, VisualOrder.LeftToRight(layout));
        // The check above compares whole pieces; this one covers the order of characters within
        // them.
        VisualOrder.AssertInnerOrder(layout);
    }

    [Fact]
    public void Phone_number_without_isolation_keeps_digits_in_order()
    {
        var layout = _engine.Layout(new TextRequest("شماره من 09121234567 است", 24));

        // Cluster is an index into PlainText, which leads from a glyph back to its character.
        // Sorting by X gives screen order whatever order the glyphs are stored in.
        string digitsLeftToRight = string.Concat(layout.Glyphs
            .Where(g => char.IsAsciiDigit(layout.PlainText[g.Cluster]))
            .OrderBy(g => g.X)
            .Select(g => layout.PlainText[g.Cluster]));
        Assert.Equal("09121234567", digitsLeftToRight);
    }

    [Fact]
    public void Isolate_helper_keeps_spaced_phone_number_in_order()
    {
        // Unisolated, each group would be a number run of its own and the groups would appear in
        // reverse, with 4567 leftmost.
        string text = $"تماس با {BidiText.Isolate("+98 912 123 4567")} بگیرید";

        var layout = _engine.Layout(new TextRequest(text, 24));

        Assert.Equal(new[] { "بگیرید", "+98", "912", "123", "4567", "با", "تماس" }, VisualOrder.LeftToRight(layout));
    }

    [Theory]
    [InlineData("12 درس")]
    [InlineData(" به خاطر اینکه 3روز  تمرین نداشتی ازت 2 level کم شده ")]
    [InlineData("Level 3 سطح")]
    public void Glyphs_follow_each_other_without_gaps_or_overlaps(string text)
    {
        var layout = _engine.Layout(new TextRequest(text, 24) { BoxWidth = 500 });

        var glyphs = layout.Glyphs.OrderBy(g => g.X).ToList();
        // Each glyph must start where its left neighbour ends, so the spaces between words have to
        // be covered by advances too.
        for (int i = 1; i < glyphs.Count; i++)
            Assert.Equal(glyphs[i - 1].X + glyphs[i - 1].Advance, glyphs[i].X, 2);
        // No alignment is requested, yet the line must end at the box's right edge, also for the
        // text that starts with Latin.
        Assert.Equal(500f, glyphs[^1].X + glyphs[^1].Advance, 2);
        Assert.Equal(layout.Width, glyphs.Sum(g => g.Advance), 2);
    }
}
