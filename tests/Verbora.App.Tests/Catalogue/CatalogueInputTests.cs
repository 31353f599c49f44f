/*
 * Drives the catalogue through simulated pointer and keyboard input instead of calling its
 * methods, so hit testing, focus and layout take part. One test uses the class's own CatalogueRun
 * to move and search the list; the other replaces it with a HomeRun, because the bottom bar
 * belongs to the home menu around the catalogue. Input takes effect as the host steps frames,
 * hence the steps before many assertions.
 */
using Verbora.App.Account;
using Verbora.App.Catalogue;
using Verbora.App.Home;
using Verbora.App.Shell;
using Verbora.App.Tests.Home;
using Verbora.Engine;
using Verbora.Engine.Hosting;

namespace Verbora.App.Tests.Catalogue;

/// <summary>The catalogue as a learner moves it: drag, keys, Enter in the search field, and the home's bottom bar.</summary>
public sealed class CatalogueInputTests(CatalogueBackend backend) : IClassFixture<CatalogueBackend>, IDisposable
{
    private readonly CatalogueRun _run = new(backend.Server.Address);

    public void Dispose() => _run.Dispose();

    [Fact]
    public async Task The_list_moves_by_drag_and_by_keys_and_enter_in_the_search_field_searches()
    {
        await CatalogueRun.SignIn(backend.Server, level: 50);
        _run.Open();
        var list = _run.List.coursesScrollRect!;
        // A normalized position of 1 is the top of the list and 0 its end, so moving down lowers
        // the value.
        Assert.Equal(1f, list.verticalNormalizedPosition, 3);

        var centre = HeadlessHost.PointOf(list.gameObject);
        _run.Host.Drag(centre, centre + new System.Numerics.Vector2(0, 300), frames: 12);
        // Lets the list run on after the drag, so that the value read next is the one the page key
        // starts from.
        _run.Host.Step(30);
        var dragged = list.verticalNormalizedPosition;
        Assert.True(dragged < 0.99f, $"a drag up left the list at {dragged}");

        _run.Host.Press(KeyCode.PageDown);
        Assert.True(list.verticalNormalizedPosition < dragged - 0.05f);
        _run.Host.Press(KeyCode.End);
        Assert.Equal(0f, list.verticalNormalizedPosition, 3);
        _run.Host.Press(KeyCode.Home);
        Assert.Equal(1f, list.verticalNormalizedPosition, 3);

        // The click gives the field the focus; the typed digits and Return go to whatever holds
        // it.
        _run.Host.Click(_run.List.searchCourse!.gameObject);
        _run.Host.Type("12");
        _run.Host.Press(KeyCode.Return);
        _run.Host.Step(2);
        Assert.Equal([12], _run.Cards().Select(c => c.course.index));
    }

    [Fact]
    public async Task The_bottom_bar_stays_under_the_catalogue_and_works_as_a_tab_bar()
    {
        // Ends the catalogue run before another app is started. xUnit disposes the class again
        // after the test, so CatalogueRun.Dispose has to bear a second call.
        _run.Dispose();
        using var home = new HomeRun(backend.Server.Address);
        await HomeRun.SignedInLearner(backend.Server, "مینا", level: 3);
        home.LandOnHome("مینا");
        var bar = home.Menu.transform.Children().Single(c => c.gameObject.name == "BottomBar");
        GameObject Item(string name) => bar.Children().Single(c => c.gameObject.name == name).gameObject;
        var courses = SceneRefrences.instance!.courses!;

        home.App.Host.Click(Item("Courses"));
        // The pattern is false while instance is null, so the wait also covers the time before the
        // section exists.
        home.App.Host.Expect(() => ListCourses.instance is { isBuilding: false, courses_objects.Count: > 0 }, "the catalogue");
        Assert.True(courses.activeSelf);
        Assert.True(home.Menu.gameObject.activeInHierarchy);
        // The section ends where the bar begins, so the bar is not covered.
        Assert.True(courses.transform.worldRect.yMin >= bar.worldRect.yMax - 0.5f);
        var tabs = bar.gameObject.GetComponent<BottomBarTabs>()!;
        // The items run Home, Courses, Settings, so index 1 is the tab just clicked.
        Assert.Equal(BottomBarTabs.ActiveColor, tabs.items[1].label.color);

        home.App.Host.Click(Item("Settings"));
        home.App.Host.Step();
        Assert.False(courses.activeSelf);
        Assert.Equal(BottomBarTabs.ActiveColor, tabs.items[2].label.color);

        home.App.Host.Click(Item("Courses"));
        home.App.Host.Click(Item("Home"));
        home.App.Host.Step();
        Assert.False(courses.activeSelf);
        Assert.Equal(BottomBarTabs.ActiveColor, tabs.items[0].label.color);
    }
}
