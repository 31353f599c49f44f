/*
 * Drives pointer input through a headless host and checks what buttons, scroll views and event
 * triggers make of it. Each test builds a small canvas tree with the fixture's builders, aims at
 * it in window pixels (half a canvas unit each, y up), then reads click counters, logs or
 * component state. The scroll tests share ScrollList, which lays its rows out before returning so
 * that pointer positions can be taken at once. Positions of moving objects are read again after a
 * scroll, since an earlier point no longer lies on the same row.
 */
using System.Numerics;
using Verbora.Engine.UI;

namespace Verbora.Engine.Tests.UI;

public class PointerTests : UiFixture
{
    [Fact]
    public void Click_on_a_button_or_its_label_reaches_onClick_once()
    {
        var canvas = Canvas();
        var clicks = 0;
        // The button covers x 100..500 and y 100..300, so Click aims at canvas point (300, 200).
        var button = ButtonAt(canvas, "button", 100, 100, 400, 200, () => clicks++);
        var label = new GameObject("label", button.transform).AddComponent<Label>();
        label.transform.Stretch();
        label.text = "ok";

        Click(button);
        Assert.Equal(1, clicks);
        // The stretched label lies over the whole button and takes the raycast itself, so the
        // click counted above had to travel from the label up to its parent button.
        Assert.Same(label.gameObject, EventSystem.current.pointerEventData.pointerCurrentRaycast.gameObject);

        host.Click(Px(90, 90)); // just outside
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Each value needs both an InlineData row and a case in the switch below. A value without a
    /// case would leave the button clickable, and the test would fail on its click count.
    /// </summary>
    public enum Blocker { NotInteractable, GroupNotInteractable, GroupPassesThrough, OutsideMask, Inactive, NotRaycastTarget }

    [Theory]
    [InlineData(Blocker.NotInteractable)]
    [InlineData(Blocker.GroupNotInteractable)]
    [InlineData(Blocker.GroupPassesThrough)]
    [InlineData(Blocker.OutsideMask)]
    [InlineData(Blocker.Inactive)]
    [InlineData(Blocker.NotRaycastTarget)]
    public void Click_does_not_reach_a_button_that_cannot_take_it(Blocker blocker)
    {
        var canvas = Canvas();
        var clicks = 0;
        var holder = Box(canvas, "holder", 0, 0, 1080, 1920);
        // The button's lower half lies outside the mask; clicks aim at that half.
        var mask = Box(holder, "mask", 0, 300, 1080, 1000);
        // Placed at -100 in a mask that starts at y 300, the button spans y 200..400 on the
        // canvas. The target (300, 250) is on the button but below the mask box, which clips
        // nothing until the OutsideMask case adds RectMask2D; in the other cases the chosen
        // blocker alone has to stop the click.
        var button = ButtonAt(mask, "button", 100, -100, 400, 200, () => clicks++);
        var target = Px(300, 250);
        switch (blocker)
        {
            case Blocker.NotInteractable: button.interactable = false; break;
            case Blocker.GroupNotInteractable: holder.AddComponent<CanvasGroup>().interactable = false; break;
            case Blocker.GroupPassesThrough: holder.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case Blocker.OutsideMask: mask.AddComponent<RectMask2D>(); break;
            case Blocker.Inactive: button.gameObject.SetActive(false); break;
            case Blocker.NotRaycastTarget: button.GetComponent<Image>()!.raycastTarget = false; break;
        }

        host.Click(target);
        Assert.Equal(0, clicks);

        if (blocker == Blocker.OutsideMask)
        {
            host.Click(Px(300, 350)); // the upper half shows inside the mask
            Assert.Equal(1, clicks);
        }
    }

    /// <summary>
    /// Both buttons have the same rectangle, so the overlay, as the later sibling, takes the first
    /// click. Once its group stops blocking raycasts, the same point must reach the button behind,
    /// and the front count must stay at 1.
    /// </summary>
    [Fact]
    public void Pass_through_group_lets_the_button_behind_take_the_click()
    {
        var canvas = Canvas();
        var behind = 0; var front = 0;
        ButtonAt(canvas, "behind", 100, 100, 400, 400, () => behind++);
        var overlay = ButtonAt(canvas, "overlay", 100, 100, 400, 400, () => front++);
        var group = overlay.gameObject.AddComponent<CanvasGroup>();

        host.Click(Px(300, 300));
        Assert.Equal((0, 1), (behind, front));

        group.blocksRaycasts = false;
        host.Click(Px(300, 300));
        Assert.Equal((1, 1), (behind, front));
    }

    [Fact]
    public void Topmost_graphic_wins_by_canvas_order_then_sibling_order()
    {
        var log = new List<string>();
        // The higher canvas is created before the lower one so that creation order cannot produce
        // the expected result by accident; sortingOrder has to decide.
        var high = Canvas("high", order: 5);      // made first, drawn last
        var low = Canvas("low", order: 0);
        ButtonAt(low, "low.a", 0, 0, 600, 600, () => log.Add("low.a"));
        ButtonAt(low, "low.b", 100, 100, 600, 600, () => log.Add("low.b"));
        ButtonAt(high, "high", 400, 400, 600, 600, () => log.Add("high"));

        host.Click(Px(50, 50));    // only low.a
        host.Click(Px(200, 200));  // low.a and low.b: the later sibling is on top
        host.Click(Px(500, 500));  // all three: the higher canvas is on top
        Assert.Equal(["low.a", "low.b", "high"], log);
    }

    /// <summary>
    /// Builds a 1080 by 1000 masked view over a column of buttons, each 200 high, and passes the
    /// clicked row's index to onClick. The size fitter takes the content's height from its rows, so
    /// 10 rows give 2000 units and a scroll range of 1000.
    /// </summary>
    private (ScrollRect scroll, RectTransform content, List<Button> rows) ScrollList(int rows, Action<int> onClick)
    {
        var canvas = Canvas();
        var view = Box(canvas, "view", 0, 0, 1080, 1000);
        view.AddComponent<Image>();
        view.AddComponent<RectMask2D>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = new GameObject("content", view.transform).transform;
        // Anchored and pivoted at the view's top edge, the content rests at anchoredPosition.Y = 0
        // and that value grows as the list scrolls down. The tests read it directly as the scroll
        // distance.
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        var group = content.gameObject.AddComponent<VerticalLayoutGroup>();
        group.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        var buttons = new List<Button>();
        for (var i = 0; i < rows; i++)
        {
            var row = new GameObject($"row{i}", content);
            row.AddComponent<Image>();
            row.AddComponent<LayoutElement>().preferredHeight = 200;
            var b = row.AddComponent<Button>();
            // A for loop has one variable for all its passes, so a lambda capturing i itself would
            // report the final count for each row. The copy gives each listener its own index.
            var index = i;
            b.onClick.AddListener(() => onClick(index));
            buttons.Add(b);
        }
        // Row positions come from the layout group, so layout must run before a caller asks
        // PointOf for a row.
        UISystem.LayoutNow();
        return (scroll, content, buttons);
    }

    [Fact]
    public void Drag_that_starts_on_a_button_inside_a_scroll_view_scrolls_and_does_not_click()
    {
        var clicked = new List<int>();
        var (scroll, content, rows) = ScrollList(10, clicked.Add);
        // Without this the content could coast on after the release, and the exact distance
        // checked below would not hold.
        scroll.inertia = false;
        Assert.Equal(1, scroll.verticalNormalizedPosition, 3);

        var start = PointOf(rows[1]);
        host.Drag(start, start + new Vector2(0, 150), frames: 10); // 150 px = 300 canvas units up

        Assert.Empty(clicked);
        Assert.Equal(300, content.anchoredPosition.Y, 1);
        // The position counts from 1 at the top to 0 at the bottom: 300 of the 1000 scrollable
        // units leaves 0.7.
        Assert.Equal(300f / 1000f, 1 - scroll.verticalNormalizedPosition, 3); // 2000 tall in a 1000 view

        // A wobble below the threshold still clicks.
        var at = PointOf(rows[5]);
        // Row 5 started at y -200..0, below the view; the 300 units scrolled bring it to 100..300,
        // where it can be pressed. The 4 px wobble is 8 canvas units.
        host.PointerDown(at);
        host.PointerMove(at + new Vector2(0, 4));
        host.PointerUp();
        Assert.Equal([5], clicked);
    }

    [Fact]
    public void Released_fling_coasts_and_slows_and_the_view_never_leaves_its_content()
    {
        var (scroll, content, rows) = ScrollList(10, _ => { });
        // Clamped stops the content hard at its ends, which the final range check relies on; an
        // elastic view may overshoot for a while.
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var start = PointOf(rows[2]);
        host.PointerDown(start);
        host.PointerMove(start + new Vector2(0, 100), frames: 4);
        host.PointerUp();
        var atRelease = content.anchoredPosition.Y;
        var speedAtRelease = scroll.velocity.Y;
        Assert.True(speedAtRelease > 0);

        host.Step(10);
        Assert.True(content.anchoredPosition.Y > atRelease);
        Assert.True(scroll.velocity.Y < speedAtRelease);

        host.Step(600);
        // The comparison is exact, so the coasting speed has to reach zero and not merely become
        // very small.
        Assert.Equal(Vector2.Zero, scroll.velocity);
        Assert.InRange(content.anchoredPosition.Y, 0, 1000.01f); // 2000 of content in a 1000 view
    }

    [Fact]
    public void Wheel_over_a_scroll_view_scrolls_and_pulling_past_the_top_springs_back()
    {
        var (scroll, content, _) = ScrollList(10, _ => { });
        var changes = new List<Vector2>();
        scroll.onValueChanged.AddListener(changes.Add);
        host.Step();

        Scroll(Px(500, 500), -2); // wheel down: content moves up
        // The wheel moves the content by scrollSensitivity canvas units per notch, and a negative
        // notch raises anchoredPosition.Y.
        Assert.Equal(2 * scroll.scrollSensitivity, content.anchoredPosition.Y, 3);
        Assert.NotEmpty(changes);

        scroll.verticalNormalizedPosition = 1;
        var top = content.anchoredPosition;
        // With the content back at the top, its centre lies 1000 units below the view's upper
        // edge, at canvas y 0. The press therefore lands on the bottom edge of the view and the
        // pull continues below the window.
        var start = PointOf(content);
        host.PointerDown(start);
        host.PointerMove(start - new Vector2(0, 100), frames: 5); // pull down past the top
        Assert.True(content.anchoredPosition.Y < top.Y);
        // The pointer moved 100 px, which is 200 canvas units, so a pull without resistance would
        // end at top.Y - 200.
        Assert.True(content.anchoredPosition.Y > top.Y - 200); // elastic: less than the pointer moved
        host.PointerUp();
        host.Step(120);
        Assert.Equal(top.Y, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void Event_trigger_and_handlers_see_down_drag_and_up_in_order_with_enter_and_exit()
    {
        var canvas = Canvas();
        var image = Panel(canvas, "pad", 100, 100, 400, 400);
        var log = new List<string>();
        var trigger = image.gameObject.AddComponent<EventTrigger>();
        // Subscribing to each type means that an event nobody expected also lands in the log and
        // breaks the exact comparison below.
        foreach (var type in Enum.GetValues<EventTriggerType>())
            trigger.Add(type, _ => log.Add(type.ToString()));

        host.PointerMove(Px(300, 300));
        host.PointerDown(Px(300, 300));
        // The move is 50 px over two frames. The first frame passes the drag threshold and gives
        // both BeginDrag and Drag, the second gives the other Drag. The pointer stays on the pad,
        // so the pad also receives the Drop.
        host.PointerMove(Px(300, 400), frames: 2);
        host.PointerUp();
        host.PointerMove(Px(900, 900));

        // The object that takes the drag also pressed, so its click still comes (while dragging is still set).
        Assert.Equal(["PointerEnter", "PointerDown", "BeginDrag", "Drag", "Drag", "PointerUp", "PointerClick", "Drop", "EndDrag", "PointerExit"], log);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_next_listener_still_runs()
    {
        var canvas = Canvas();
        var logged = new List<string>();
        void OnLog(Microsoft.Extensions.Logging.LogLevel level, string text) => logged.Add(text);
        Debug.MessageLogged += OnLog;
        try
        {
            var reached = false;
            // The throwing listener is added first, so the second one can run only if the
            // exception is caught between them.
            var button = ButtonAt(canvas, "button", 0, 0, 300, 300, () => throw new InvalidOperationException("listener failed"));
            button.onClick.AddListener(() => reached = true);

            Click(button);

            Assert.True(reached);
            Assert.Contains(logged, l => l.Contains("listener failed"));
        }
        finally { Debug.MessageLogged -= OnLog; }
    }

    [Fact]
    public void IsPointerOverGameObject_and_RaycastAll_report_what_is_under_the_pointer()
    {
        var canvas = Canvas();
        var back = Panel(canvas, "back", 0, 0, 500, 500);
        var front = Panel(canvas, "front", 100, 100, 100, 100);
        var label = new GameObject("label", front.transform).AddComponent<Label>();
        // The label sits on the front panel but opts out of raycasts, so it must be missing from
        // the front-to-back list below.
        label.raycastTarget = false;

        host.PointerMove(Px(150, 150));
        Assert.True(EventSystem.current.IsPointerOverGameObject());
        Assert.Equal(["front", "back"], EventSystem.current.RaycastAll(Px(150, 150)).Select(r => r.gameObject!.name));

        host.PointerMove(Px(800, 800));
        Assert.False(EventSystem.current.IsPointerOverGameObject());
    }

    [Fact]
    public void A_button_put_away_after_a_press_comes_back_untinted()
    {
        var canvas = Canvas();
        var holder = Box(canvas, "card", 0, 0, 1080, 600);
        var button = ButtonAt(holder, "button", 100, 100, 400, 200);

        host.Click(Px(300, 200));
        Assert.Equal(Selectable.SelectionState.Selected, button.currentSelectionState);

        // The card is shelved while its button holds the selection, then shown again away from the pointer.
        holder.SetActive(false);
        host.Step();
        holder.SetActive(true);
        // This point is outside the button (x 100..500, y 100..300), so hovering cannot account
        // for the state checked next.
        host.PointerMove(Px(800, 1500));

        Assert.Equal(Selectable.SelectionState.Normal, button.currentSelectionState);
        Assert.Equal(Color.white, button.currentTint);
    }
}
