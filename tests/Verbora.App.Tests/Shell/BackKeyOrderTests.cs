using Verbora.App.Shell;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.Hosting;
using Verbora.Engine.UI;

namespace Verbora.App.Tests.Shell;

/// <summary>
/// The home's back key on a small scene: an overlay P, sections A (the stories section, entry 0) and B, panels i and
/// j inside A that close on their own, the menu M and the exit question X (itself an overlay).
/// </summary>
public sealed class BackKeyOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new(1080, 1920);
    private readonly Dictionary<char, GameObject> _objects = new();
    private readonly Esc _esc;
    private readonly GameObject _canvas;
    private int _storyFetches;

    public BackKeyOrderTests()
    {
        _host.FrameTime = 0.05f;
        _canvas = Ui.CanvasRoot("Canvas", 0);
        var menu = Node('M', _canvas);
        foreach (var name in "ABPX") Node(name, _canvas).SetActive(false);
        foreach (var name in "ij")
        {
            var inner = Node(name, _objects['A']);
            inner.AddComponent<ClosesOnBack>();
            inner.SetActive(false);
        }
        _esc = menu.AddComponent<Esc>(e =>
        {
            e.panels = [_objects['P'], _objects['X']];
            e.sections = [_objects['A'], _objects['B']];
            e.menu = menu;
            e.exitPanel = _objects['X'];
            e.refreshStories = () => _storyFetches++;
        });
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private GameObject Node(char name, GameObject parent)
    {
        var go = Ui.Fill(parent.transform, name.ToString());
        _objects[name] = go;
        return go;
    }

    /// <summary>Which of the objects show, in the order A B P X i j (M always shows).</summary>
    private string Shown() => new(_objects.Where(o => o.Key != 'M' && o.Value.activeInHierarchy).Select(o => o.Key).Order().ToArray());

    private void PressAt(float secondsAfterEnabled)
    {
        while (Time.time < _esc.ESCCoolDown + secondsAfterEnabled - 1e-4f) _host.Step();
        _host.Press(KeyCode.Escape);
    }

    [Theory]
    // Overlay, then the section back to the menu, then the exit question, then the question closes again.
    [InlineData("AP", new[] { 5f, 5.5f, 6f, 6.5f }, new[] { "A", "", "X", "" })]
    // Presses 0.3 s apart: only the first is taken; 0.5 s apart both are.
    [InlineData("AP", new[] { 5f, 5.3f }, new[] { "A", "A" })]
    [InlineData("AP", new[] { 5f, 5.5f }, new[] { "A", "" })]
    // Nothing is taken in the first 4 seconds after the home shows.
    [InlineData("AP", new[] { 1f, 3.8f, 4.2f }, new[] { "AP", "AP", "A" })]
    [InlineData("", new[] { 4.2f }, new[] { "X" })]
    // Every shown section closes at once.
    [InlineData("AB", new[] { 5f }, new[] { "" })]
    // Panels inside a section: the one opened last first, then the other, then the section.
    [InlineData("Aij", new[] { 5f, 5.5f, 6f }, new[] { "Ai", "A", "" })]
    [InlineData("Aji", new[] { 5f, 5.5f }, new[] { "Aj", "A" })]
    // An overlay over a section's panel goes first, and all shown overlays close together.
    [InlineData("AiP", new[] { 5f, 5.5f }, new[] { "Ai", "A" })]
    [InlineData("PX", new[] { 5f }, new[] { "" })]
    public void Each_taken_press_closes_the_next_thing_back(string open, float[] pressTimes, string[] shownAfter)
    {
        foreach (var name in open) _objects[name].SetActive(true);
        for (var i = 0; i < pressTimes.Length; i++)
        {
            PressAt(pressTimes[i]);
            Assert.Equal(shownAfter[i], Shown());
            Assert.True(_objects['M'].activeSelf);
        }
    }

    [Fact]
    public void Closing_the_stories_section_fetches_the_stories_again_and_the_other_sections_do_not()
    {
        _objects['B'].SetActive(true);
        PressAt(5f);
        Assert.Equal(0, _storyFetches);
        _objects['A'].SetActive(true);
        PressAt(6f);
        Assert.Equal(1, _storyFetches);
    }

    [Fact]
    public void While_an_exception_exists_the_back_key_does_nothing_and_once_destroyed_it_works_again()
    {
        var waiting = Ui.Node(_canvas.transform, "Waiting");
        waiting.SetActive(false);
        _esc.exceptions.Add(waiting);
        _objects['P'].SetActive(true);
        PressAt(5f);
        Assert.Equal("P", Shown());
        _esc.ClearOutSections();
        Assert.Equal("P", Shown());

        GameObject.Destroy(waiting);
        _host.Step();
        PressAt(6f);
        Assert.Equal("", Shown());
    }

    [Fact]
    public void A_press_while_a_field_is_edited_only_leaves_the_field_and_the_next_press_closes()
    {
        _objects['A'].SetActive(true);
        _objects['i'].SetActive(true);
        var field = Ui.Field(_objects['i'].transform, "Field", "");
        field.transform.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), default, new(600, 120));
        _host.Step();
        _host.Click(field.gameObject);
        Assert.True(field.isFocused);

        PressAt(5f);
        Assert.False(field.isFocused);
        Assert.Equal("Ai", Shown());
        PressAt(5.5f);
        Assert.Equal("A", Shown());
    }

    [Fact]
    public void Showing_the_home_again_restarts_the_four_second_guard()
    {
        PressAt(5f);
        Assert.Equal("X", Shown());
        _objects['X'].SetActive(false);
        _objects['M'].SetActive(false);
        _host.Step();
        _objects['M'].SetActive(true);
        _host.Step();
        PressAt(2f);
        Assert.Equal("", Shown());
        PressAt(4.5f);
        Assert.Equal("X", Shown());
    }
}
