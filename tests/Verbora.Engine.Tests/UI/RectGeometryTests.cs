/*
 * Checks how a RectTransform's anchors, pivot, position and size become a rectangle on the canvas,
 * and how canvas points become window pixels. Each test changes the transform first and then calls
 * UISystem.LayoutNow before it reads worldRect. The expected numbers are worked out by hand from a
 * parent at (100, 200) sized 400 by 300, whose right and top edges are at 500.
 */
using System.Numerics;
using Verbora.Engine.UI;

namespace Verbora.Engine.Tests.UI;

public class RectGeometryTests : UiFixture
{
    // Parent rectangle: (100, 200, 400, 300) in canvas units.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 250, 325, 100, 50)]          // centred
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0, 100, 200, 400, 300)]                        // stretched
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -40, 110, 220, 380, 260)]                    // stretched, inset
    [InlineData(1, 1, 1, 1, 1, 1, -10, -10, 50, 50, 440, 440, 50, 50)]                         // top-right corner
    [InlineData(0, 1, 1, 1, 0.5f, 1, 0, -20, -40, 100, 120, 380, 360, 100)]                    // band at the top
    [InlineData(0.25f, 0, 0.75f, 0.5f, 0, 0, 5, 5, 10, 10, 205, 205, 210, 160)]                // partial anchors
    [InlineData(0.5f, 0, 0.5f, 0, 0.5f, 0, 30, 10, 80, 40, 290, 210, 80, 40)]                  // bottom centre, moved
    public void World_rectangle_follows_anchors_pivot_position_and_size(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        var canvas = Canvas();
        var parent = Box(canvas, "parent", 100, 200, 400, 300);
        var child = new GameObject("child", parent.transform).transform;
        child.anchorMin = new Vector2(aMinX, aMinY);
        child.anchorMax = new Vector2(aMaxX, aMaxY);
        child.pivot = new Vector2(pivotX, pivotY);
        child.anchoredPosition = new Vector2(posX, posY);
        child.sizeDelta = new Vector2(sizeX, sizeY);
        UISystem.LayoutNow();

        // Size is the anchor span plus sizeDelta, and the pivot point sits at the matching point
        // of the anchor span plus anchoredPosition. For the partial anchors, the span is x
        // 200..400 and y 200..350, so the size is 200 + 10 by 150 + 10 and the corner is (205,
        // 205).
        AssertRect(new Rect(x, y, w, h), child.worldRect);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void Edge_offsets_inset_a_stretched_child_whatever_its_pivot(float pivotX, float pivotY)
    {
        var canvas = Canvas();
        var parent = Box(canvas, "parent", 100, 200, 400, 300);
        var child = new GameObject("child", parent.transform).transform;
        child.pivot = new Vector2(pivotX, pivotY);
        child.anchorMin = Vector2.Zero;
        child.anchorMax = Vector2.One;
        child.offsetMin = new Vector2(10, 20);
        child.offsetMax = new Vector2(-30, -40);
        UISystem.LayoutNow();

        // Offsets are measured from the parent's corners: left 100 + 10, bottom 200 + 20, right
        // 500 - 30, top 500 - 40. That gives 360 by 240 for each pivot, and reading both offsets
        // back shows that setting the second did not disturb the first.
        AssertRect(new Rect(110, 220, 360, 240), child.worldRect);
        Assert.Equal(new Vector2(10, 20), child.offsetMin);
        Assert.Equal(new Vector2(-30, -40), child.offsetMax);
    }

    [Fact]
    public void Root_canvas_is_stretched_to_the_canvas_size_and_points_map_to_window_pixels()
    {
        var canvas = Canvas();
        canvas.transform.sizeDelta = new Vector2(10, 10); // whatever the scene set, layout fills the screen
        var box = Box(canvas, "box", 100, 200, 400, 300);
        UISystem.LayoutNow();

        AssertRect(new Rect(0, 0, 1080, 1920), canvas.transform.worldRect);
        Assert.Equal(new Vector2(150, 175), UIGeometry.ScreenPointOf(box.transform)); // centre (300, 350) at half scale
        // Window rectangles count y down from the top, unlike the y-up point above. The box's top
        // edge at canvas y 500 is 250 px above the bottom, hence 960 - 250.
        AssertRect(new Rect(50, 960 - 250, 200, 150), UIGeometry.CanvasToWindowPixels(box.transform.worldRect));
    }
}
