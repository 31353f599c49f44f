/*
 * Checks how draw commands are reordered so that those with equal keys end up next to each other,
 * without changing what overlaps what. Arrange takes one key and one rectangle per command and
 * returns command indices in drawing order. Small hand-made lists pin down exact orders, including
 * a repeated call on changed input, and a run of random screens checks the general rule that
 * overlapping commands keep their list order.
 */
using Verbora.Desktop.Rendering;
using Verbora.Engine;

namespace Verbora.Desktop.Tests.Rendering;

public class DrawOrderTests
{
    private const long Glyphs = 1, Pictures = 2;

    [Fact]
    public void Labels_and_pictures_side_by_side_become_one_group_each()
    {
        var keys = new List<long>();
        var bounds = new List<Rect>();
        for (var i = 0; i < 50; i++)
        {
            // Ten cells to a row, with the picture in the upper half and the label in the lower.
            // Cell 12 is at (100, 50), so its picture starts at y 50 and its label at y 75; they
            // touch without overlapping, which leaves every command free to move.
            var cell = new Rect(i % 10 * 50, i / 10 * 50, 50, 50);
            keys.Add(Pictures); bounds.Add(new Rect(cell.x, cell.y, 50, 25));
            keys.Add(Glyphs); bounds.Add(new Rect(cell.x, cell.y + 25, 50, 25));
        }

        var order = new DrawOrder().Arrange(keys.ToArray(), bounds.ToArray()).ToArray();

        Assert.Equal(100, order.Length);
        Assert.Equal(2, Groups(order, keys));
        Assert.Equal(Enumerable.Range(0, 100).ToArray(), order.Order().ToArray());   // each command once
    }

    [Fact]
    public void A_command_never_moves_back_past_one_it_overlaps()
    {
        var r = new Rect(0, 0, 100, 40);
        long[] keys = [Pictures, Glyphs, Pictures, Glyphs];
        Rect[] bounds = [r, r, r, new Rect(500, 0, 10, 10)];   // picture, its caption, a badge over both, a label elsewhere

        var order = new DrawOrder().Arrange(keys, bounds).ToArray();

        Assert.Equal([0, 1, 3, 2], order);   // the far label joins the caption; the badge stays on top
    }

    [Theory]
    [InlineData("same list", new[] { 0, 1, 3, 2 })]
    [InlineData("label moved under the badge", new[] { 0, 1, 2, 3 })]
    [InlineData("badge turned into a caption", new[] { 0, 1, 2, 3 })]
    public void An_order_kept_from_the_last_frame_is_arranged_again_once_a_key_or_bound_changes(string change, int[] expected)
    {
        var r = new Rect(0, 0, 100, 40);
        long[] keys = [Pictures, Glyphs, Pictures, Glyphs];
        Rect[] bounds = [r, r, r, new Rect(500, 0, 10, 10)];
        var order = new DrawOrder();
        // This first call gives the arranger an order to keep. The same arrays are then changed in
        // place, so a check of array identity alone would miss the change.
        order.Arrange(keys, bounds);

        switch (change)
        {
            case "label moved under the badge": bounds[3] = r; break;
            case "badge turned into a caption": keys[2] = Glyphs; break;
        }

        // With the label under the badge, command 3 overlaps command 2 and must stay behind it.
        // With the badge as a caption, commands 1 to 3 already share a key, so list order is
        // grouped as it stands.
        Assert.Equal(expected, order.Arrange(keys, bounds).ToArray());
    }

    [Fact]
    public void Commands_drawn_alone_keep_their_place()
    {
        var r = new Rect(0, 0, 10, 10);
        long[] keys = [Pictures, DrawOrder.Alone(1), Pictures];
        Rect[] bounds = [r, new Rect(0, 0, 10, 10), new Rect(50, 0, 10, 10)];

        var order = new DrawOrder().Arrange(keys, bounds).ToArray();

        Assert.Equal([0, 2, 1], order);   // the last picture overlaps nothing between, so it may join the first
        Assert.Equal([0, 1], new DrawOrder().Arrange([DrawOrder.Alone(0), DrawOrder.Alone(1)], [r, r]).ToArray());
    }

    [Fact]
    public void Any_screen_keeps_every_overlapping_pair_in_list_order()
    {
        // A fixed seed makes a failing round repeatable.
        var random = new Random(1234);
        var arranger = new DrawOrder();
        for (var round = 0; round < 200; round++)
        {
            var n = random.Next(1, 120);
            var keys = new long[n];
            var bounds = new Rect[n];
            for (var i = 0; i < n; i++)
            {
                // About one command in six is drawn alone; the rest share keys 1 to 3, so there is
                // plenty to group.
                keys[i] = random.Next(6) == 0 ? DrawOrder.Alone(i) : random.Next(1, 4);
                bounds[i] = new Rect(random.Next(0, 500), random.Next(0, 900), random.Next(1, 200), random.Next(1, 120));
            }

            var order = arranger.Arrange(keys, bounds).ToArray();

            Assert.Equal(Enumerable.Range(0, n), order.Order());
            var position = new int[n];
            // Inverts the order, so that position[c] tells when command c is drawn: order [2, 0,
            // 1] gives positions [1, 2, 0].
            for (var k = 0; k < n; k++) position[order[k]] = k;
            for (var i = 0; i < n; i++)
                for (var j = i + 1; j < n; j++)
                    if (bounds[i].Overlaps(bounds[j]))
                        Assert.True(position[i] < position[j], $"round {round}: {i} and {j} overlap but {j} is drawn first");
        }
    }

    /// <summary>
    /// Counts runs of equal keys in drawing order. The starting value equals neither key in use, so
    /// the first command opens a group; keys 2, 1, 1, 2 make three.
    /// </summary>
    private static int Groups(int[] order, List<long> keys)
    {
        var groups = 0;
        long last = long.MinValue;
        foreach (var i in order)
        {
            if (keys[i] != last) groups++;
            last = keys[i];
        }
        return groups;
    }
}
