/*
 * Runs MoveAboveKeyboard, UIPanelDrag and Scenery frame by frame in a headless host and checks
 * where they put things. Each test first calls Canvas, directly or through Sheet, which creates
 * the host at the window size the test wants; only then can it step frames or send pointer input.
 * The fake keyboard is installed in the static Services before that, and Dispose resets Services
 * so it does not reach other tests. Drag plays a whole press, move and release on the sheet.
 */
using System.Numerics;
using Verbora.App.Shell;
using Verbora.App.Tests.Support;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.Hosting;
using Verbora.Engine.UI;

namespace Verbora.App.Tests.UI;

/// <summary>A panel lifted over a faked on-screen keyboard, and a bottom sheet dragged with the mouse.</summary>
public sealed class PanelLayoutTests : IDisposable
{
    private readonly FakeKeyboard _keyboard = new();
    /// <summary>
    /// Set by Canvas, not by the constructor, because the window size differs between tests;
    /// Dispose relies on a test having called it.
    /// </summary>
    private HeadlessHost _host = null!;

    public PanelLayoutTests() => Services.Keyboard = _keyboard;

    public void Dispose()
    {
        _host.Dispose();
        Services.Reset();
    }

    private RectTransform Canvas(int width, int height)
    {
        _host = new HeadlessHost(width, height);
        return Ui.CanvasRoot("Canvas", 0).transform;
    }

    [Theory]
    [InlineData(2160, 3840, 800f, 400f)]   // canvas scale 2: 800 pixels are 400 units
    [InlineData(540, 960, 300f, 600f)]     // scale 0.5
    [InlineData(1080, 1920, 0f, 0f)]
    public void A_shown_keyboard_lifts_the_panel_by_its_height_in_canvas_units(int width, int height, float keyboardPixels, float lift)
    {
        var panel = Ui.Panel(Canvas(width, height), "Form", Color.white).transform.Place(new(0.5f, 0), new(0.5f, 0), new(0, 100), new(800, 400));
        var mover = panel.gameObject.AddComponent<MoveAboveKeyboard>();
        _keyboard.Show(keyboardPixels);
        _host.Step();
        Assert.Equal(lift, mover.targetOffset, 3);
        // 15 per second at 60 frames: a quarter of the way each frame, there within a second.
        Assert.Equal(100 + lift / 4, panel.anchoredPosition.Y, 1);
        // With a quarter of the remaining way covered per frame, a lift of 400 stands at 200 after
        // the first frame and is within a tiny fraction of a unit of 500 after these 60.
        _host.Step(60);
        Assert.Equal(100 + lift, panel.anchoredPosition.Y, 1);
        Assert.True(mover.keyboardWasOpen);
    }

    [Fact]
    public void The_panel_glides_back_when_the_keyboard_hides_and_jumps_back_when_disabled()
    {
        var panel = Ui.Panel(Canvas(1080, 1920), "Form", Color.white).transform.Place(new(0.5f, 0), new(0.5f, 0), new(0, 100), new(800, 400));
        panel.gameObject.AddComponent<MoveAboveKeyboard>();
        _keyboard.Show(600);
        _host.Step(60);
        _keyboard.Hide();
        _host.Step();
        // One frame after hiding, the panel must be strictly between its raised place at 700 and
        // its rest at 100, which rules out a jump.
        Assert.InRange(panel.anchoredPosition.Y, 101, 699);
        _host.Step(60);
        Assert.Equal(100, panel.anchoredPosition.Y, 1);

        _keyboard.Show(600);
        // Five frames leave the panel partway up, so the exact rest position checked below, with
        // no frame run in between, can only come from disabling it.
        _host.Step(5);
        panel.gameObject.SetActive(false);
        Assert.Equal(new Vector2(0, 100), panel.anchoredPosition);
    }

    /// <summary>
    /// Builds a sheet over the bottom 40% of the canvas, 768 of 1920 units, with both offsets at
    /// zero. Its offsetMin.Y therefore reads directly as the distance it was dragged from its
    /// anchored place.
    /// </summary>
    private (GameObject panel, RectTransform sheet) Sheet(float open, float closed)
    {
        var canvas = Canvas(1080, 1920);
        var panel = Ui.Fill(canvas, "Drawer");
        var sheet = Ui.Panel(panel.transform, "Sheet", Color.white).transform;
        sheet.anchorMin = Vector2.Zero;
        sheet.anchorMax = new Vector2(1, 0.4f);
        sheet.offsetMin = sheet.offsetMax = Vector2.Zero;
        sheet.gameObject.AddComponent<UIPanelDrag>(d =>
        {
            d.panel = panel;
            d.stretchedPanel = sheet;
            d.openOffset = open;
            d.closedOffset = closed;
        });
        _host.Step();
        return (panel, sheet);
    }

    /// <summary>A press on the sheet, a short move that starts the drag, then <paramref name="by"/> units more (y up).</summary>
    private void Drag(float by, Action? whileHeld = null)
    {
        var start = new Vector2(540, 300);
        _host.PointerDown(start);
        // These 20 units only start the drag and do not move the sheet: the offset seen while held
        // equals the later movement alone, within the bounds.
        _host.PointerMove(start + new Vector2(0, 20));
        _host.PointerMove(start + new Vector2(0, 20 + by), frames: 6);
        // Runs before the release, since letting go may snap the sheet back and hide the dragged
        // offset.
        whileHeld?.Invoke();
        _host.PointerUp();
    }

    [Theory]
    [InlineData(-299f, true, 0f)]      // nearer open: back up
    [InlineData(-300f, false, -300f)]  // exactly halfway: closes
    [InlineData(-450f, false, -450f)]
    [InlineData(-900f, false, -600f)]  // stops at the closed offset
    [InlineData(250f, true, 0f)]       // stops at the open offset
    public void On_release_the_sheet_snaps_open_when_nearer_open_and_closes_otherwise(float by, bool stillShown, float offsetAfter)
    {
        var (panel, sheet) = Sheet(open: 0, closed: -600);
        Drag(by, () => Assert.Equal(Math.Clamp(by, -600, 0), sheet.offsetMin.Y, 2));
        Assert.Equal(stillShown, panel.activeSelf);
        // Closing hides the panel but leaves the sheet where it was let go: -450 stays -450, and
        // -900 stays at the bound of -600.
        Assert.Equal(offsetAfter, sheet.offsetMin.Y, 2);
        // Equal offsets mean the sheet was moved as a whole and not stretched.
        Assert.Equal(sheet.offsetMin.Y, sheet.offsetMax.Y);
    }

    [Fact]
    public void A_sheet_shown_again_opens_and_one_set_up_with_its_bounds_reversed_still_stops_at_both()
    {
        var (panel, sheet) = Sheet(open: 0, closed: -600);
        Drag(-500);
        Assert.False(panel.activeSelf);
        panel.SetActive(true);
        // The sheet was left at -500 when it closed; being shown again brings it back to the open
        // offset.
        _host.Step();
        Assert.Equal(0, sheet.offsetMin.Y);
        // Sheet creates another host through Canvas, so the first is disposed here; Dispose
        // reaches only the latest one.
        _host.Dispose();

        (panel, sheet) = Sheet(open: 0, closed: 200);
        Drag(500, () => Assert.Equal(200, sheet.offsetMin.Y, 2));
        Assert.False(panel.activeSelf);
    }

    [Fact]
    public void A_gust_bends_the_near_blades_away_from_it_and_they_come_back_to_rest()
    {
        var strip = Ui.Node(Canvas(1080, 1920), "Scenery");
        strip.transform.anchorMin = Vector2.Zero;
        strip.transform.anchorMax = new Vector2(1, 0);
        strip.transform.offsetMax = new Vector2(0, 120);
        var scenery = strip.AddComponent<Scenery>(s => s.bladeCount = 11);
        _host.Step();
        // A copy, because the bends change as frames run and are compared with these values later.
        var rest = scenery.bends.ToArray();

        scenery.StartGust(540, 50, speed: 200, range: 300);
        _host.Step(4);
        var bent = scenery.bends.ToArray();
        // A smaller bend is a lean to the right. The gust starts at 540, the middle of the strip,
        // so blade 5 of 0 to 10 is the centre and blades 6 and 4 are its neighbours.
        Assert.True(bent[6] < rest[6] - 1, "a blade right of the gust leans right");
        Assert.True(bent[4] > rest[4] + 1, "a blade left of the gust leans left");
        // The outermost blades lie beyond the gust's range of 300 and must not move at all.
        Assert.Equal(rest[0], bent[0]);
        Assert.Equal(rest[10], bent[10]);

        _host.Step(600);
        Assert.False(scenery.isMoving);
        // The blades must return to exactly their resting values, not merely close to them.
        Assert.Equal(rest, scenery.bends);
    }
}
