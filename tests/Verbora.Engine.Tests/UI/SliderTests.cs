/*
 * Tests how a slider turns pointer positions into values and shows them through its fill and
 * handle. MakeSlider builds the tree, and its 1000-unit width makes each canvas unit worth 0.001
 * of the range. Listeners are attached after the setup, so the recorded values come from the step
 * under test. Where a rectangle is checked after a value change, layout usually runs first.
 */
using System.Numerics;
using Verbora.Engine.UI;

namespace Verbora.Engine.Tests.UI;

public class SliderTests : UiFixture
{
    // A 1000-unit slider at x 40..1040 with a fill and a handle in stretched areas.
    private static Slider MakeSlider(GameObject canvas, Slider.Direction direction = Slider.Direction.LeftToRight)
    {
        var root = Panel(canvas, "slider", 40, 500, 1000, 60);
        var slider = root.gameObject.AddComponent<Slider>();
        slider.direction = direction;
        var fillArea = new GameObject("fill area", root.transform); fillArea.transform.Stretch();
        var fill = new GameObject("fill", fillArea.transform); fill.transform.Stretch();
        fill.AddComponent<Image>();
        // The handle area fills the whole slider with no inset, so the handle's centre can travel
        // the full 40..1040.
        var handleArea = new GameObject("handle area", root.transform); handleArea.transform.Stretch();
        var handle = new GameObject("handle", handleArea.transform);
        handle.transform.sizeDelta = new Vector2(40, 0);
        handle.AddComponent<Image>();
        slider.fillRect = fill.transform;
        slider.handleRect = handle.transform;
        return slider;
    }

    [Fact]
    public void Pressing_and_dragging_set_the_value_and_move_fill_and_handle()
    {
        var canvas = Canvas();
        var slider = MakeSlider(canvas);
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);

        host.PointerDown(Px(40 + 250, 530));
        // The press alone sets the value, before any drag: 250 of 1000 units is 0.25.
        Assert.Equal(0.25f, slider.value, 3);
        host.PointerMove(Px(40 + 750, 530), frames: 3);
        host.PointerMove(Px(2000, 530)); // beyond the end: clamped
        host.PointerUp();

        Assert.Equal(1f, slider.value);
        Assert.Equal(0.25f, seen[0], 3);
        Assert.Equal(1f, seen[^1]);
        // The fill shows the value through its anchors, so a full slider has its upper anchor at
        // (1, 1).
        Assert.Equal(new Vector2(1, 1), slider.fillRect!.anchorMax);
        Assert.Equal(1040, slider.handleRect!.worldRect.center.X, 2);
    }

    [Fact]
    public void Whole_numbers_round_the_dragged_value_and_a_quiet_set_raises_nothing()
    {
        var canvas = Canvas();
        var slider = MakeSlider(canvas);
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);

        host.PointerDown(Px(40 + 730, 530));
        host.PointerUp();
        // 730 of 1000 units on a 0..10 range is 7.3, rounded to 7. The single recorded value shows
        // that the release does not report it again.
        Assert.Equal(7, slider.value);
        Assert.Equal([7f], seen);

        slider.SetValueWithoutNotify(3.4f);
        Assert.Equal(3, slider.value);
        Assert.Equal(0.3f, slider.normalizedValue, 4);
        Assert.Single(seen);
        UISystem.LayoutNow();
        // The quiet set still moves the fill: 3.4 rounds to 3, and 0.3 of 1000 units puts its
        // right edge at 340.
        Assert.Equal(40 + 300, slider.fillRect!.worldRect.xMax, 2);
    }

    [Fact]
    public void Right_to_left_slider_grows_from_the_right_edge()
    {
        var canvas = Canvas();
        var slider = MakeSlider(canvas, Slider.Direction.RightToLeft);

        host.Click(Px(40 + 250, 530));

        // The press is 750 units from the right edge, where this direction has its zero, so the
        // fill must cover 290..1040.
        Assert.Equal(0.75f, slider.value, 3);
        UISystem.LayoutNow();
        Assert.Equal(40 + 250, slider.fillRect!.worldRect.xMin, 2);
        Assert.Equal(1040, slider.fillRect.worldRect.xMax, 2);
    }

    [Fact]
    public void Grabbing_the_handle_keeps_it_under_the_pointer_instead_of_jumping()
    {
        var canvas = Canvas();
        var slider = MakeSlider(canvas);
        slider.value = 0.5f;

        // Press 15 units right of the handle's centre, then move 100 units right.
        host.PointerDown(Px(40 + 515, 530));
        // The handle is 40 wide and centred at 540, so a press at 555 is on it. The 15-unit grab
        // offset is kept through the drag, giving 0.6 after 100 units; a jump to the pointer would
        // give 0.615.
        Assert.Equal(0.5f, slider.value, 3);
        host.PointerMove(Px(40 + 615, 530));
        host.PointerUp();
        Assert.Equal(0.6f, slider.value, 3);
    }

    [Fact]
    public void Value_is_clamped_when_the_range_changes()
    {
        var canvas = Canvas();
        var slider = MakeSlider(canvas);
        // The range must grow before the value is set, because 80 would be clamped to the smaller
        // starting maximum.
        slider.maxValue = 100;
        slider.value = 80;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);

        slider.maxValue = 50;

        Assert.Equal(50, slider.value);
        // Lowering the maximum pulls 80 down to 50 and reports that change once, as a direct set
        // would.
        Assert.Equal([50f], seen);
    }
}
