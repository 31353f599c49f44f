using System.Numerics;
using Verbora.Engine.UI;

namespace Verbora.Engine.Tests.UI;

/// <summary>
/// Scrolled content is drawn at its scroll offset rounded to whole window pixels, so two scrolled frames differ by
/// a whole-row move the window can copy; the scroll itself (and so its feel) keeps the exact offset, and pointers
/// hit what is drawn.
/// </summary>
public class ScrolledContentTests : UiFixture
{
    // Content offsets in canvas units (half a window pixel each in the fixture's window).
    [Theory]
    [InlineData(0.3f)]
    [InlineData(1.1f)]
    [InlineData(17.77f)]
    [InlineData(-3.9f)]
    [InlineData(-401.25f)]
    public void Scrolled_content_is_drawn_whole_rows_from_its_rest_and_within_half_a_pixel_of_its_offset(float offset)
    {
        var (content, row, other) = List();
        var atRest = Drawn(row);
        var otherAtRest = Drawn(other);

        content.anchoredPosition = new Vector2(0, offset);
        var moved = Drawn(row).y - atRest.y;

        Assert.Equal(MathF.Round(moved), moved, 3);
        Assert.InRange(moved, -offset / 2 - 0.5f, -offset / 2 + 0.5f);
        Assert.Equal(moved, Drawn(other).y - otherAtRest.y, 3);   // the whole content moves alike
        Assert.Equal(offset, content.anchoredPosition.Y);         // the scroll keeps its exact place
    }

    [Fact]
    public void A_pointer_hits_a_scrolled_row_where_it_is_drawn()
    {
        var (content, row, _) = List();
        // 0.7 canvas units = 0.35 px: drawn 0.35 px higher than laid out, rounded to the row at rest.
        content.anchoredPosition = new Vector2(0, 0.7f);
        var drawn = Drawn(row);
        var hits = 0;
        row.GetComponent<Button>()!.onClick.AddListener(() => hits++);

        // Just inside the drawn top edge (window y up for pointers).
        host.Click(new Vector2(drawn.center.X, Screen.height - drawn.y - 0.1f));
        Assert.Equal(1, hits);
    }

    private (RectTransform content, GameObject row, GameObject other) List()
    {
        var canvas = Canvas();
        var view = Box(canvas, "view", 0, 100.6f, 1080, 1500);
        view.AddComponent<RectMask2D>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        var content = Box(view, "content", 0, 0, 1080, 3000).transform;
        scroll.content = content;
        var row = Panel(content.gameObject, "row", 40, 1200.3f, 1000, 200).gameObject;
        row.AddComponent<Button>();
        var other = Panel(content.gameObject, "other", 40, 900.9f, 1000, 200).gameObject;
        return (content, row, other);
    }

    private static Rect Drawn(GameObject go)
    {
        foreach (ref readonly var c in UIDrawList.Build().commands)
            if (c.source?.gameObject == go) return c.pixelRect;
        throw new InvalidOperationException($"{go.name} is not drawn");
    }
}
