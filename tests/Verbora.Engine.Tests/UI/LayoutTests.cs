/*
 * Checks the rectangles that layout groups, size fitters and wrapped labels settle on, and which
 * changes cause layout to run again. Tests build a small tree under a canvas, then run layout
 * directly with UISystem or let host.Step run it as part of a frame. The ones that step after a
 * change depend on that change marking the layout as stale by itself. Expected values are worked
 * out by hand in canvas units with y growing upwards, so a column's first child has the largest y.
 */
using System.Numerics;
using Verbora.Engine.UI;

namespace Verbora.Engine.Tests.UI;

public class LayoutTests : UiFixture
{
    /// <summary>
    /// Makes a child that states its wishes through a LayoutElement. With `flexH` left at -1 it
    /// claims no spare height of its own, though a group that forces expansion still enlarges it.
    /// </summary>
    private static LayoutElement Item(GameObject parent, string name, float prefW, float prefH, float flexH = -1)
    {
        var go = new GameObject(name, parent.transform);
        var e = go.AddComponent<LayoutElement>();
        e.preferredWidth = prefW;
        e.preferredHeight = prefH;
        e.flexibleHeight = flexH;
        return e;
    }

    // A 400×1000 column with padding left 10, right 20, top 30, bottom 40, spacing 5 and children asking
    // for 100 and 200 in height (60 and 80 in width). Expected rectangles are relative to the column.
    [Theory]
    [InlineData(false, true, TextAnchor.UpperLeft, 10, 870, 370, 100, 10, 665, 370, 200)]
    [InlineData(true, true, TextAnchor.UpperLeft, 10, 557.5f, 370, 412.5f, 10, 40, 370, 512.5f)]  // 625 spare split evenly
    [InlineData(false, false, TextAnchor.UpperLeft, 10, 870, 100, 100, 10, 665, 100, 200)]        // widths left alone
    [InlineData(false, false, TextAnchor.LowerCenter, 145, 245, 100, 100, 145, 40, 100, 200)]
    [InlineData(false, false, TextAnchor.MiddleRight, 280, 557.5f, 100, 100, 280, 352.5f, 100, 200)]
    public void Vertical_layout_applies_padding_spacing_alignment_expansion_and_child_control(
        bool forceExpandHeight, bool controlWidth, TextAnchor alignment,
        float x1, float y1, float w1, float h1, float x2, float y2, float w2, float h2)
    {
        // Padding leaves 370 × 930. Children and spacing need 305, so 625 is spare. Upper
        // alignment puts `a` at 1000 - 30 - 100 = 870 and `b` at 870 - 5 - 200 = 665. Lower
        // alignment rests `b` on the bottom padding at 40. Middle alignment moves both down by
        // half the spare, 312.5, so `a` is at 557.5. Across, a child of 100 centres at 10 + 270 /
        // 2 = 145 and sits right at 380 - 100 = 280.
        var canvas = Canvas();
        var column = Box(canvas, "column", 0, 0, 400, 1000);
        var group = column.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(10, 20, 30, 40);
        group.spacing = 5;
        group.childAlignment = alignment;
        group.childControlWidth = controlWidth;
        // Gives controlled children the full 370 instead of their preferred 60 and 80.
        group.childForceExpandWidth = true;
        group.childControlHeight = true;
        group.childForceExpandHeight = forceExpandHeight;
        var a = Item(column, "a", 60, 100);
        var b = Item(column, "b", 80, 200);
        // Cases that do not control width keep this 100. The height is controlled in all of them,
        // so the 100 here is replaced by the preferred or expanded height.
        a.transform.sizeDelta = b.transform.sizeDelta = new Vector2(100, 100);

        UISystem.LayoutNow();

        AssertRect(new Rect(x1, y1, w1, h1), a.transform.worldRect);
        AssertRect(new Rect(x2, y2, w2, h2), b.transform.worldRect);
    }

    [Fact]
    public void Flexible_children_share_the_spare_room_by_weight_and_inactive_or_ignored_children_take_none()
    {
        var canvas = Canvas();
        var column = Box(canvas, "column", 0, 0, 100, 1000);
        var group = column.AddComponent<VerticalLayoutGroup>();
        // With forced expansion off, the weights 1 and 3 alone decide how the spare height is
        // shared.
        group.childForceExpandHeight = false;
        var a = Item(column, "a", 0, 100, flexH: 1);
        var b = Item(column, "b", 0, 100, flexH: 3);
        // This child and `floating` each ask for 500. Counting either would shrink the 800 of
        // spare room and change both expected heights.
        var hidden = Item(column, "hidden", 0, 500);
        hidden.gameObject.SetActive(false);
        var floating = Item(column, "floating", 0, 500);
        floating.ignoreLayout = true;
        floating.transform.sizeDelta = new Vector2(10, 10);

        UISystem.LayoutNow();

        Assert.Equal(300, a.transform.worldRect.height, 3); // 100 + 800 × 1/4
        Assert.Equal(700, b.transform.worldRect.height, 3); // 100 + 800 × 3/4
        Assert.Equal(new Vector2(10, 10), floating.transform.sizeDelta);
    }

    [Fact]
    public void Hiding_a_plain_row_closes_its_gap_at_the_end_of_the_frame()
    {
        var canvas = Canvas();
        var column = Box(canvas, "column", 0, 0, 100, 1000);
        column.AddComponent<VerticalLayoutGroup>().childForceExpandHeight = false;
        var rows = Enumerable.Range(0, 3).Select(i => new GameObject($"row{i}", column.transform).transform).ToArray();
        foreach (var r in rows) r.sizeDelta = new Vector2(100, 100);
        // The rows carry no LayoutElement, so a group controlling their height would find no
        // preferred size to give them. Left uncontrolled, they keep their own 100 and stack at
        // 900, 800 and 700.
        column.GetComponent<VerticalLayoutGroup>()!.childControlHeight = false;
        host.Step();
        Assert.Equal(700, rows[2].worldRect.y, 3);

        rows[1].gameObject.SetActive(false);
        // No layout call is made here: hiding the row must itself request the pass that moves the
        // last row up from 700 to 800.
        host.Step();
        Assert.Equal(900, rows[0].worldRect.y, 3);
        Assert.Equal(800, rows[2].worldRect.y, 3);
    }

    [Fact]
    public void Layout_follows_components_added_rows_moved_between_columns_and_rows_destroyed()
    {
        var canvas = Canvas();
        VerticalLayoutGroup Column(string name, float x, float width)
        {
            var group = Box(canvas, name, x, 0, width, 1000).AddComponent<VerticalLayoutGroup>();
            group.childForceExpandHeight = false;
            return group;
        }
        var left = Column("left", 0, 300);
        var right = Column("right", 400, 600);
        var plain = new GameObject("plain", left.transform).transform;
        var row = new GameObject("row", left.transform);
        row.AddComponent<HorizontalLayoutGroup>().childForceExpandHeight = false; // the row keeps its cell's height
        var cell = Item(row, "cell", 0, 100);
        cell.flexibleWidth = 1;
        // `plain` has nothing that states a size, so it gets height 0. The flexible cell fills its
        // row, and the row fills the 300-wide column.
        host.Step();
        Assert.Equal(0, plain.worldRect.height, 3);
        Assert.Equal(300, cell.transform.worldRect.width, 3);

        // Adding a component to an existing child must trigger layout too; the new 50 pushes the
        // row down.
        plain.gameObject.AddComponent<LayoutElement>().preferredHeight = 50;
        host.Step();
        Assert.Equal(50, plain.worldRect.height, 3);
        Assert.Equal(1000 - 50 - 100, cell.transform.worldRect.y, 3);

        // After the move, the cell's width and x come from the right column, 600 wide and starting
        // at 400, so the new parent has to be laid out.
        row.transform.SetParent(right.transform);
        host.Step();
        Assert.Equal(600, cell.transform.worldRect.width, 3);
        Assert.Equal(400, cell.transform.worldRect.x, 3);

        EngineObject.Destroy(plain.gameObject);
        // A new child joins at the end, so it is moved to the front to sit above the row and push
        // the cell down by its 30.
        Item(right.gameObject, "first", 0, 30).transform.SetAsFirstSibling();
        host.Step();
        Assert.Equal(1000 - 30 - 100, cell.transform.worldRect.y, 3);
    }

    [Fact]
    public void Horizontal_layout_in_reverse_places_the_first_child_rightmost()
    {
        var canvas = Canvas();
        var row = Box(canvas, "row", 0, 0, 1000, 100);
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.spacing = 10;
        group.childForceExpandWidth = false;
        group.childAlignment = TextAnchor.UpperRight;
        group.reverseArrangement = true;
        // Both ask for a height of 50 but are expected at 100, because the height expansion left
        // at its default stretches them to the row.
        var first = Item(row, "first", 100, 50);
        var second = Item(row, "second", 200, 50);

        UISystem.LayoutNow();

        // 310 wide in total, pushed to the right edge: second at 690..890, first at 900..1000.
        AssertRect(new Rect(900, 0, 100, 100), first.transform.worldRect);
        AssertRect(new Rect(690, 0, 200, 100), second.transform.worldRect);
    }

    [Fact]
    public void Content_size_fitter_grows_a_list_to_its_children_and_follows_changes()
    {
        var canvas = Canvas();
        var list = new GameObject("list", canvas.transform);
        var rt = list.transform;
        // Stretches the list across the canvas and pins its top edge. With the pivot at the top as
        // well, a height set by the fitter extends downwards and yMax stays at 1920.
        rt.anchorMin = new Vector2(0, 1); rt.anchorMax = new Vector2(1, 1); rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = Vector2.Zero;
        var group = list.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(0, 0, 20, 20);
        group.spacing = 10;
        group.childForceExpandHeight = false;
        list.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (var i = 0; i < 3; i++) Item(list, $"row{i}", 0, 150);

        UISystem.LayoutNow();
        Assert.Equal(20 + 3 * 150 + 2 * 10 + 20, rt.worldRect.height, 3);
        Assert.Equal(1920, rt.worldRect.yMax, 3); // still hangs from the top

        Item(list, "row3", 0, 150);
        // Adding a row must reach the fitter through the parent: one more row and one more gap
        // raise the height from 510 to 670.
        host.Step();
        Assert.Equal(20 + 4 * 150 + 3 * 10 + 20, rt.worldRect.height, 3);
    }

    [Theory]
    [InlineData(300, 28)]  // "hello world" fits on one line of 300
    [InlineData(110, 56)]  // 10 characters of 11 units a line: two lines
    public void Wrapped_label_height_uses_the_width_its_layout_gave_it(float columnWidth, float expectedHeight)
    {
        var canvas = Canvas();
        var column = Box(canvas, "column", 0, 0, columnWidth, 1000);
        var group = column.AddComponent<VerticalLayoutGroup>();
        group.childForceExpandHeight = false;
        var label = new GameObject("label", column.transform).AddComponent<Label>();
        label.fontSize = 20;
        // The tags take no room, so 11 characters of 11 units need 121: one line in 300, two lines
        // of 28 in 110. The right height depends on the width being assigned first.
        label.text = "hello <b>world</b>";

        UISystem.LayoutNow();

        Assert.Equal(columnWidth, label.transform.worldRect.width, 3);
        Assert.Equal(expectedHeight, label.transform.worldRect.height, 3);
    }

    [Fact]
    public void Label_with_fitter_takes_its_text_size_and_remeasures_when_the_text_changes()
    {
        var canvas = Canvas();
        var label = Box(canvas, "label", 0, 0, 10, 10).AddComponent<Label>();
        label.fontSize = 20;
        label.text = "abcd";
        var fitter = label.gameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        UISystem.LayoutNow();
        // Four characters of 11 units make 44, and one line at font size 20 is 28 high. The
        // starting size of 10 × 10 must not limit either.
        Assert.Equal(new Vector2(44, 28), label.transform.worldRect.size);

        label.text = "abcdefgh";
        host.Step();
        Assert.Equal(new Vector2(88, 28), label.transform.worldRect.size);
    }

    [Fact]
    public void Forced_rebuild_settles_a_word_box_at_once_without_touching_its_siblings()
    {
        var canvas = Canvas();
        var area = Box(canvas, "area", 0, 0, 1000, 500);
        var box = Box(area, "box", 0, 0, 10, 10);
        var row = box.AddComponent<HorizontalLayoutGroup>();
        row.padding = new RectOffset(10, 10, 5, 5);
        var fitter = box.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var word = new GameObject("word", box.transform).AddComponent<Label>();
        word.fontSize = 20;
        word.text = "abc";
        var sibling = Box(area, "sibling", 0, 0, 10, 10);
        // This fitter would resize its object if it ran, so a width still at 10 shows that the
        // rebuild stayed inside `box`.
        sibling.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;

        LayoutRebuilder.ForceRebuildLayoutImmediate(box.transform);

        // Three letters make 33 × 28, and the padding adds 20 across and 10 down. The size is
        // right straight after the call, without a frame step.
        Assert.Equal(new Vector2(20 + 33, 10 + 28), box.transform.worldRect.size);
        Assert.Equal(10, sibling.transform.worldRect.width); // outside the rebuilt subtree
    }

    [Theory]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, 0, 1700, 110, 1700, 0, 1590)]
    [InlineData(GridLayoutGroup.Corner.UpperRight, 110, 1700, 0, 1700, 110, 1590)]
    public void Grid_fills_rows_from_its_start_corner(GridLayoutGroup.Corner corner,
        float x0, float y0, float x1, float y1, float x2, float y2)
    {
        var canvas = Canvas();
        // The top edge is at 1800, so the first row sits at 1700 and the second at 1700 - 10 - 100
        // = 1590. Two columns and a gap fill the width of 210 exactly. Starting from the right
        // swaps the columns, so the third cell falls under the first at x = 110.
        var grid = Box(canvas, "grid", 0, 1600, 210, 200).AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 100);
        grid.spacing = new Vector2(10, 10);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 2;
        grid.startCorner = corner;
        var cells = Enumerable.Range(0, 3).Select(i => new GameObject($"cell{i}", grid.transform).transform).ToArray();

        UISystem.LayoutNow();

        AssertRect(new Rect(x0, y0, 100, 100), cells[0].worldRect);
        AssertRect(new Rect(x1, y1, 100, 100), cells[1].worldRect);
        AssertRect(new Rect(x2, y2, 100, 100), cells[2].worldRect);
    }
    /// <summary>Counts the layouts it takes part in.</summary>
    private sealed class CountingController : Component, ILayoutController
    {
        public int Layouts;
        /// <summary>
        /// Counting in the horizontal half alone makes one full pass add one, not two.
        /// </summary>
        public void SetLayoutHorizontal() => Layouts++;
        public void SetLayoutVertical() { }
    }

    /// <summary>
    /// Moving or turning a rectangle (a list scrolled, a box dragged) changes where things are drawn but no size a
    /// layout computes, so no layout runs for it; resizing one, or showing or hiding one, still lays out again.
    /// </summary>
    [Theory]
    [InlineData("moved", false)]
    [InlineData("moved by its position", false)]
    [InlineData("turned", false)]
    [InlineData("resized", true)]
    [InlineData("scaled", true)]
    [InlineData("re-anchored", true)]
    [InlineData("hidden", true)]
    public void Only_changes_a_layout_reads_lay_out_again(string change, bool laidOut)
    {
        var canvas = Canvas();
        var content = Box(canvas, "content", 0, 0, 400, 1000);
        var counter = content.AddComponent<CountingController>();
        var column = content.AddComponent<VerticalLayoutGroup>();
        var item = Item(content, "item", 100, 100);
        // Uses up the layout requested by building the scene, so that a later rise in the count
        // comes from the change under test. The item's rectangle is read after this for the same
        // reason.
        UISystem.LayoutIfNeeded();
        var before = counter.Layouts;
        var itemBefore = item.transform.worldRect;

        var t = content.transform;
        // The strings must match those in the InlineData rows, since one without a case would
        // change nothing. "hidden" acts on the child, the others on the container that holds the
        // group and the counter.
        switch (change)
        {
            case "moved": t.anchoredPosition += new Vector2(0, 250); break;
            case "moved by its position": t.position += new Vector2(0, 250); break;
            case "turned": t.localRotation = 15; break;
            case "resized": t.sizeDelta += new Vector2(0, 100); break;
            case "scaled": t.localScale = new Vector2(2, 2); break;
            case "re-anchored": t.anchorMin = new Vector2(0.1f, 0); break;
            case "hidden": item.gameObject.SetActive(false); break;
        }
        UISystem.LayoutIfNeeded();

        Assert.Equal(laidOut, counter.Layouts > before);
        // The world rectangles follow the move all the same.
        if (change.StartsWith("moved")) Assert.Equal(itemBefore.y + 250, item.transform.worldRect.y, 3);
    }
}
