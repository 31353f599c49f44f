/*
 * Checks the command list that UIDrawList.Build makes from canvases, graphics, masks and groups,
 * and the change events of toggles. A test sets up a scene with the UiFixture helpers, takes a
 * snapshot through Build, and compares the order, colour, clipping or contents of the commands.
 * After a property change or pointer input through `host`, it builds again, because the earlier
 * snapshot describes the scene as it was. Positions given to Panel and Box are relative to the
 * parent, while command rectangles are in canvas units or screen pixels.
 */
using System.Numerics;
using Verbora.Engine.UI;

namespace Verbora.Engine.Tests.UI;

public class DrawListTests : UiFixture
{
    private static List<DrawCommand> Build() => UIDrawList.Build().commands.ToArray().ToList();

    private static IEnumerable<string> Names(IEnumerable<DrawCommand> commands) => commands.Select(c => c.source.gameObject.name);

    [Fact]
    public void Canvases_draw_by_sorting_order_then_creation_and_objects_depth_first_skipping_inactive()
    {
        // Creation order differs from draw order so that sorting shows: `top` is made first but
        // has order 1, so it follows the two canvases at order 0, which stay in creation order.
        // The disabled canvas at order -5 would lead the list if it were not skipped.
        var top = Canvas("top", order: 1);
        var first = Canvas("first", order: 0);
        var second = Canvas("second", order: 0);
        Panel(top, "top.a", 0, 0, 10, 10);
        var parent = Panel(first, "first.parent", 0, 0, 100, 100);
        var child = Panel(parent.gameObject, "first.child", 0, 0, 50, 50);
        new GameObject("first.grandchild", child.transform).AddComponent<Label>().text = "x";
        Panel(first, "first.sibling", 0, 0, 10, 10);
        Panel(first, "first.hidden", 0, 0, 10, 10).gameObject.SetActive(false);
        Panel(second, "second.a", 0, 0, 10, 10);
        var disabledCanvas = Canvas("disabled", order: -5);
        Panel(disabledCanvas, "disabled.a", 0, 0, 10, 10);
        disabledCanvas.GetComponent<Canvas>()!.enabled = false;

        Assert.Equal(["first.parent", "first.child", "first.grandchild", "first.sibling", "second.a", "top.a"], Names(Build()));

        // Order 2 now beats the 1 of `top`, so the last two canvases swap.
        second.GetComponent<Canvas>()!.sortingOrder = 2;
        Assert.Equal(["first.parent", "first.child", "first.grandchild", "first.sibling", "top.a", "second.a"], Names(Build()));
    }

    [Fact]
    public void Effective_colour_multiplies_colour_state_tint_and_nested_group_alphas()
    {
        var canvas = Canvas();
        var outer = Box(canvas, "outer", 0, 0, 1080, 1920);
        outer.AddComponent<CanvasGroup>().alpha = 0.8f;
        var inner = Box(outer, "inner", 0, 0, 1080, 1920);
        var innerGroup = inner.AddComponent<CanvasGroup>();
        innerGroup.alpha = 0.5f;
        var image = Panel(inner, "image", 0, 0, 100, 100);
        image.color = new Color(1, 0.5f, 0.25f, 0.5f);
        var button = image.gameObject.AddComponent<Button>();

        // Alpha is 0.5 of the image × 0.8 outer × 0.5 inner = 0.2. Groups scale alpha alone, so
        // green stays at 0.5.
        var c = Build().Single(x => x.source == image);
        Assert.Equal(0.2f, c.color.a, 4);
        Assert.Equal(0.5f, c.color.g, 4);

        button.interactable = false; // disabled tint: 0.784 grey at half alpha
        c = Build().Single(x => x.source == image);
        Assert.Equal(0.5f * 0.784f, c.color.g, 3);
        Assert.Equal(0.5f * 0.502f * 0.8f * 0.5f, c.color.a, 3);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 0.5f), image.color); // the graphic's own colour is untouched

        // Ignoring parents drops the outer 0.8 but keeps the group's own alpha: 0.5 × 0.5 = 0.25.
        innerGroup.ignoreParentGroups = true;
        button.interactable = true;
        c = Build().Single(x => x.source == image);
        Assert.Equal(0.25f, c.color.a, 4);
    }

    [Fact]
    public void Hover_and_press_tint_the_target_graphic()
    {
        var canvas = Canvas();
        var button = ButtonAt(canvas, "button", 0, 0, 400, 400);
        var image = button.GetComponent<Image>()!;
        // Rebuilds the list on each call, so a reading reflects the pointer state at that moment.
        float Green() => Build().Single(x => x.source == image).color.g;

        Assert.Equal(1f, Green());
        host.PointerMove(Px(200, 200));
        Assert.Equal(0.961f, Green(), 3);
        host.PointerDown(Px(200, 200));
        Assert.Equal(0.784f, Green(), 3);
        host.PointerUp();
        host.PointerMove(Px(900, 900));
        Assert.Equal(0.961f, Green(), 3); // still selected after the click
    }

    [Fact]
    public void Masked_children_carry_the_clip_and_children_wholly_outside_are_left_out()
    {
        // In canvas units, `view` spans 100 to 500 on both axes, `inner` 150 to 350, `partly` 300
        // to 500 and `outside` 450 to 500. `outside` lies within `view` but misses `inner`, so it
        // is dropped only if nested masks are intersected.
        var canvas = Canvas();
        var view = Box(canvas, "view", 100, 100, 400, 400);
        view.AddComponent<RectMask2D>();
        var inner = Box(view, "inner", 50, 50, 200, 200);
        inner.AddComponent<RectMask2D>();
        Panel(inner, "partly", 150, 150, 200, 200);
        Panel(inner, "outside", 300, 300, 50, 50);
        Panel(canvas, "free", 0, 0, 10, 10);

        var commands = Build();
        Assert.Equal(["partly", "free"], Names(commands));
        var partly = commands[0];
        Assert.True(partly.clipped);
        AssertRect(new Rect(150, 150, 200, 200), partly.clipRect);
        // Pixels are half a canvas unit here and y runs down from the top of a 960-pixel screen.
        // The clip's top edge at 350 units is 175 pixels up, hence 960 - 175.
        AssertRect(new Rect(75, 960 - 175, 100, 100), partly.clipPixelRect);
        AssertRect(new Rect(300, 300, 200, 200), partly.rect);
        AssertRect(new Rect(150, 960 - 250, 100, 100), partly.pixelRect);
        Assert.False(commands[1].clipped);
    }

    [Fact]
    public void Commands_carry_what_the_renderer_needs_for_each_kind()
    {
        var canvas = Canvas();
        var bar = Panel(canvas, "bar", 0, 0, 100, 20);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Radial360;
        // Deliberately above 1: the command must carry the amount clamped to 1.
        bar.fillAmount = 1.5f;
        bar.fillOrigin = 2;
        bar.cornerRadius = 8;
        var empty = Panel(canvas, "empty", 0, 0, 100, 20);
        empty.type = ImageType.Filled;
        empty.fillAmount = 0;
        var texture = new Texture2D(2, 2);
        var raw = Box(canvas, "raw", 0, 0, 10, 10).AddComponent<RawImage>();
        raw.texture = texture;
        raw.uvRect = new Rect(0, 0, 0.5f, 1);
        var label = Box(canvas, "label", 0, 0, 300, 100).AddComponent<Label>();
        label.text = "<b>سلام</b>";
        label.fontSize = 40;
        label.alignment = TextAnchor.MiddleRight;
        var toggle = Panel(canvas, "toggle", 0, 0, 50, 50).gameObject.AddComponent<Toggle>();
        var check = Panel(toggle.gameObject, "check", 0, 0, 50, 50);
        toggle.graphic = check;
        var spin = Panel(canvas, "spin", 0, 0, 10, 10);
        spin.transform.localRotation = 45;

        var commands = Build();
        Assert.Equal(["bar", "raw", "label", "toggle", "spin"], Names(commands)); // empty fill and the check mark (off) draw nothing

        var c = commands[0];
        Assert.Equal((DrawKind.Rect, FillMethod.Radial360, 1f, 2, 8f), (c.kind, c.fillMethod, c.fillAmount, c.fillOrigin, c.cornerRadius));
        c = commands[1];
        Assert.Equal((DrawKind.RawImage, texture, 0.5f), (c.kind, c.texture, c.uvRect.width));
        c = commands[2];
        // The markup stays in the text for the renderer to interpret, and the Persian letters set
        // the right-to-left flag.
        Assert.Equal((DrawKind.Text, "<b>سلام</b>", 40f, TextAnchor.MiddleRight, true, true), (c.kind, c.text, c.fontSize, c.alignment, c.rightToLeft, c.richText));
        Assert.Equal(45f, commands[4].rotation);

        toggle.isOn = true;
        Assert.Contains("check", Names(Build()));
    }

    [Fact]
    public void Toggle_click_flips_it_and_a_quiet_set_raises_nothing()
    {
        var canvas = Canvas();
        var toggle = Panel(canvas, "toggle", 0, 0, 100, 100).gameObject.AddComponent<Toggle>();
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);

        Click(toggle);
        Click(toggle);
        // The state ends on, yet the log keeps just the two clicks, which shows that this setter
        // bypasses the listeners.
        toggle.SetIsOnWithoutNotify(true);

        Assert.True(toggle.isOn);
        Assert.Equal([true, false], seen);
    }
}
