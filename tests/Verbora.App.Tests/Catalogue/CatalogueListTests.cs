/*
 * Checks the catalogue list against the seeded backend, from sign-in through fetch and card
 * building to search, ranges, tabs and play. A test signs in at a chosen level, since the level
 * decides which cards are locked, and then opens the list. Refetch wraps an action that leads to a
 * new list; actions expected to fetch nothing are called directly and followed by a few frames, so
 * that an unwanted rebuild would have time to show. The stored current course must be set before
 * the step that reads it.
 */
using Verbora.App.Catalogue;
using Verbora.App.Scenes.Menu;
using Verbora.App.Shell;
using Verbora.Engine;

namespace Verbora.App.Tests.Catalogue;

/// <summary>The catalogue list against the real backend: locks, palette, tabs, ranges, search, the current course.</summary>
public sealed class CatalogueListTests(CatalogueBackend backend) : IClassFixture<CatalogueBackend>, IDisposable
{
    private readonly CatalogueRun _run = new(backend.Server.Address);

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// At level 3 the two locks can be told apart: lesson 2 is within the level and closed by its
    /// record, lesson 8 is open in its record and closed by the level.
    /// </summary>
    [Fact]
    public async Task The_level_closes_courses_above_it_and_the_offer_closes_its_own()
    {
        await CatalogueRun.SignIn(backend.Server, level: 3);
        _run.Open();

        Assert.Equal(3, _run.List.currentLvl);
        // The full tab holds the 44 lessons and the special one; the two summaries belong to the
        // other tab and are not counted.
        Assert.Equal(CatalogueBackend.FullLessons + 1, _run.List.coursesCount);
        Assert.Equal(Enumerable.Range(1, CatalogueBackend.FullLessons).Select(CatalogueBackend.Cid).Append("special-1"),
            _run.Cards().Select(c => c.course.cid));

        var open = _run.Card(CatalogueBackend.Cid(3));
        Assert.False(open.course.locked);
        Assert.Equal("3 درس", open.courseName!.text);
        Assert.True(open.courseIndex!.gameObject.activeSelf);
        // The seeded video of lesson i has 2000 + i bytes, so lesson 3 has 2003.
        Assert.Equal(CourseObject.ReadableSize(2003), CatalogueRun.Word(open));
        Assert.True(open.downloadButton!.gameObject.activeSelf);

        // Lesson 2 is locked by the offer and open by level: the plain lock, no number, no length.
        var plain = _run.Card(CatalogueBackend.Cid(2));
        Assert.True(plain.locked!.activeSelf);
        Assert.False(plain.courseIndex!.gameObject.activeSelf);
        Assert.Equal("", plain.durationText!.text);
        Assert.False(plain.downloadState!.activeSelf);

        // Lesson 8 at level 3: the level lock with its number.
        var level = _run.Card(CatalogueBackend.Cid(8));
        Assert.True(level.course.locked);
        Assert.True(level.gradeLock!.activeSelf);
        Assert.Equal("سطح مورد نیاز 8", level.gradeText!.text);
        Assert.False(level.downloadState!.activeSelf);
        Assert.False(level.playButton!.gameObject.activeSelf);
    }

    [Fact]
    public async Task Every_build_restarts_the_palette_and_special_courses_take_no_colour()
    {
        await CatalogueRun.SignIn(backend.Server, level: 1);
        _run.Open();
        Color[] Badges() => _run.Cards().Select(c => c.courseIndexBG!.color).ToArray();
        var palette = CatalogueScreen.Palette;
        var first = Badges();
        Assert.Equal(palette[0], first[0]);
        // first[8] is the ninth card; the modulo lets the palette start over when there are more
        // cards than colours.
        Assert.Equal(palette[8 % palette.Length], first[8]);
        Assert.Equal(Color.Hex("#4F46E5"), first[^1]); // the special card keeps the template's colour

        _run.Refetch(() => _run.List.courseTabs!.ActiveSummeryType());
        Assert.Equal(["summary-free", "summary-elementary"], _run.Cards().Select(c => c.course.cid));
        // The summary tab starts at the first colour again instead of going on where the 44
        // lessons stopped.
        Assert.Equal(palette[0], Badges()[0]);

        _run.Refetch(() => _run.List.courseTabs!.ActiveFullType(false));
        Assert.Equal(first, Badges());
    }

    [Fact]
    public async Task Pressing_the_active_tab_again_does_nothing()
    {
        await CatalogueRun.SignIn(backend.Server, level: 1);
        _run.Open();
        var cards = _run.Cards();
        // Called without Refetch, because no new list is expected to arrive.
        _run.List.courseTabs!.ActiveFullType(false);
        _run.Host.Step(10);
        Assert.Equal(cards, _run.Cards());

        _run.Refetch(() => _run.List.courseTabs!.ActiveSummeryType());
        cards = _run.Cards();
        _run.List.courseTabs!.ActiveSummeryType();
        _run.Host.Step(10);
        Assert.Equal(cards, _run.Cards());
    }

    /// <summary>
    /// The 45 courses fall into steps of 20 whose bounds are shared: lesson 21 belongs to both 1-21
    /// and 21-41, and the last range stops at 45.
    /// </summary>
    [Fact]
    public async Task A_range_shows_its_courses_both_bounds_included_and_choosing_it_again_only_clears_the_label()
    {
        await CatalogueRun.SignIn(backend.Server, level: 50);
        _run.Open();
        var filter = SearchFilter.instance!;
        filter.gameObject.SetActive(true);
        _run.Host.Step(2);
        // The Where drops children that carry no FilterObject.
        var buttons = filter.parent!.Children().Select(c => c.gameObject.GetComponent<FilterObject>()!).Where(EngineObject.Exists).ToList();
        Assert.Equal(["1-21", "21-41", "41-45"], buttons.Select(b => b.text!.text));
        Assert.Equal("خالی", filter.currentRange!.text);

        _run.Refetch(() => buttons[1].Select());
        // Range takes a start and a count: 21 numbers from 21 on end at 41, so both bounds are in.
        Assert.Equal(Enumerable.Range(21, 21), _run.Cards().Select(c => c.course.index));
        // The count stays that of the whole tab, although only 21 cards are shown.
        Assert.Equal(CatalogueBackend.FullLessons + 1, _run.List.coursesCount);
        Assert.False(_run.List.last_played_course!.gameObject.activeSelf);
        Assert.Equal("21-41", _run.List.filterRange!.text);
        Assert.Equal("21-41", filter.currentRange.text);
        Assert.True(filter.upArrow!.activeSelf);
        Assert.Equal([false, true, false], buttons.Select(b => b.text!.color == b.fnSelected));

        // The second press resets the range and its label but fetches nothing, so the 21 cards
        // stay on screen.
        buttons[1].Select();
        _run.Host.Step(10);
        Assert.Equal((0, 0), filter.range);
        Assert.Equal("", filter.currentRange.text);
        Assert.False(filter.upArrow.activeSelf);
        Assert.Equal(21, _run.Cards().Length);
    }

    [Fact]
    public async Task Search_by_number_shows_one_card_an_empty_search_fetches_again_and_an_unknown_number_says_so()
    {
        await CatalogueRun.SignIn(backend.Server, level: 50);
        _run.Open();
        // Lesson 7 lies outside this range, so finding it below shows that a search is not
        // confined to the range in force.
        _run.Refetch(() => SearchFilter.instance!.ApplyFilter((21, 41)));

        // A Persian digit, which the search has to read as 7.
        _run.List.searchCourse!.text = "۷";
        _run.List.SearchCourse();
        _run.Host.Step(2);
        Assert.Equal([7], _run.Cards().Select(c => c.course.index));

        _run.List.searchCourse.text = "999";
        _run.List.SearchCourse();
        _run.Host.Step(2);
        Assert.Contains("درس مورد نظر پیدا نشد.", _run.Notices());

        // An empty field is the one search here that goes back to the backend; it brings all 45
        // courses, not the earlier range.
        _run.List.searchCourse.text = "";
        _run.Refetch(_run.List.SearchCourse);
        Assert.Equal(CatalogueBackend.FullLessons + 1, _run.Cards().Length);
    }

    [Fact]
    public async Task A_list_still_filling_grows_in_order_and_a_search_or_a_tab_switch_drops_the_cards_not_made_yet()
    {
        await CatalogueRun.SignIn(backend.Server, level: 50);
        _run.Open(waitForList: false);
        // Has to be set before the reply is handled, hence the opening without a wait. With no
        // time to spend, the build makes one card a frame and can be caught half done.
        _run.List.buildBudgetMs = 0;

        // The reply's frame reads the records and makes no card once the budget is spent; then one card a frame.
        _run.Host.Expect(() => _run.List.courses.Count > 0, "the course list reply");
        Assert.Empty(_run.List.courses_objects);
        Assert.True(_run.List.isBuilding);
        _run.Host.Step(3);
        Assert.Equal(_run.List.courses.Take(3).Select(c => c.cid), _run.Cards().Select(c => c.course.cid));

        // Only three cards exist at this point. Lesson 30 is found all the same, because its
        // record has already been read even though its card was not made.
        _run.List.searchCourse!.text = "30";
        _run.List.SearchCourse();
        _run.Host.Step(5);
        Assert.Equal([30], _run.Cards().Select(c => c.course.index));
        Assert.False(_run.List.isBuilding);

        _run.List.searchCourse.text = "";
        _run.List.SearchCourse();
        // Two cards are enough to prove that the build is under way; the tab is switched while the
        // rest are still to come.
        _run.Host.Expect(() => _run.List.courses_objects.Count >= 2, "the whole list filling again");
        _run.Refetch(() => _run.List.courseTabs!.ActiveSummeryType());
        Assert.Equal(["summary-free", "summary-elementary"], _run.Cards().Select(c => c.course.cid));
        Assert.All(_run.Cards(), c => Assert.Equal(ListCourses.Type.summery, c.course.type));
    }

    [Fact]
    public async Task A_tab_switch_shows_the_whole_list_and_empties_the_search_field_it_no_longer_follows()
    {
        await CatalogueRun.SignIn(backend.Server, level: 50);
        _run.Open();
        _run.List.searchCourse!.text = "3";
        _run.List.SearchCourse();
        _run.Host.Step(2);
        Assert.Single(_run.Cards());

        _run.Refetch(() => _run.List.courseTabs!.ActiveSummeryType());
        Assert.True(_run.Cards().Length > 1);
        Assert.Equal("", _run.List.searchCourse.text);

        // The summaries are numbered 4 and 11, so this search matches none; the text must be
        // cleared by the tab switch all the same.
        _run.List.searchCourse.text = "2";
        _run.List.SearchCourse();
        _run.Host.Step(2);
        _run.Refetch(() => _run.List.courseTabs!.ActiveFullType(false));
        Assert.Equal("", _run.List.searchCourse.text);
    }

    [Fact]
    public async Task The_stored_course_is_marked_brought_into_view_and_flickers_and_a_target_wins_once()
    {
        await CatalogueRun.SignIn(backend.Server, level: 50);
        CredentialStore.SaveCurrentCourse(CatalogueBackend.Cid(30));
        _run.Open();
        var card = _run.Card(CatalogueBackend.Cid(30));
        Assert.True(card.currentCourse!.activeSelf);
        Assert.False(_run.Card(CatalogueBackend.Cid(29)).currentCourse!.activeSelf);

        var scroll = _run.List.coursesScrollRect!;
        var start = scroll.verticalNormalizedPosition;
        var background = card.background!.color;
        // The jump to the stored course is delayed: nothing has moved after 0.25 s, and by 0.6 s
        // in all the list has scrolled and the flicker has changed the background.
        _run.Host.Wait(0.25f);
        Assert.Equal(start, scroll.verticalNormalizedPosition);
        _run.Host.Wait(0.35f);
        Assert.True(scroll.verticalNormalizedPosition < start - 0.1f);
        Assert.NotEqual(background, card.background.color);
        Assert.Equal("", _run.List.targetCID);

        // A target set by the home screen wins over the stored course, once.
        _run.List.targetCID = CatalogueBackend.Cid(3);
        _run.Refetch(() => _run.List.Fetch((0, 0)));
        _run.Host.Wait(0.8f);
        var near = ScrollPositionOf(CatalogueBackend.Cid(3));
        Assert.Equal(near, scroll.verticalNormalizedPosition, 2);
    }

    /// <summary>
    /// Works out where the list should stand from the app's own scroll helper and the card's
    /// present place, so the expected value follows the layout.
    /// </summary>
    private float ScrollPositionOf(string cid) =>
        ScrollFunctionalities.TargetPosition(_run.List.coursesScrollRect!, _run.Card(cid).transform, 160);

    /// <summary>
    /// Takes the three outcomes in turn: no stored course, a stored id that no card has, and lesson
    /// 40, which lies near the end of the list and so brings the position below 0.3.
    /// </summary>
    [Fact]
    public async Task The_last_played_jump_says_when_there_is_none_or_it_has_no_card()
    {
        await CatalogueRun.SignIn(backend.Server, level: 50);
        _run.Open();
        _run.List.GoToLastPlayedCourse();
        _run.Host.Step();
        Assert.Contains("هنوز درسی را شروع نکرده اید.", _run.Notices());

        CredentialStore.SaveCurrentCourse("gone-course");
        _run.List.GoToLastPlayedCourse();
        _run.Host.Step();
        Assert.Contains("اخرین درس پلی شده پیدا نشد.", _run.Notices());

        CredentialStore.SaveCurrentCourse(CatalogueBackend.Cid(40));
        var scroll = _run.List.scrollRect!;
        _run.List.GoToLastPlayedCourse();
        _run.Host.Wait(0.5f);
        Assert.True(scroll.verticalNormalizedPosition < 0.3f);
    }

    /// <summary>
    /// The locked card is pressed first, while no course is stored and the scene is unchanged, so
    /// any effect of it would be visible before the open card changes both.
    /// </summary>
    [Fact]
    public async Task Play_stores_the_course_and_opens_the_lesson_and_a_locked_card_does_nothing()
    {
        await CatalogueRun.SignIn(backend.Server, level: 3);
        _run.Open();
        var before = SceneManager.GetActiveScene().name;
        _run.Card(CatalogueBackend.Cid(8)).PlayCourse();
        _run.Host.Step(2);
        Assert.Equal("", CredentialStore.CurrentCourse);
        Assert.Equal(before, SceneManager.GetActiveScene().name);

        _run.Card(CatalogueBackend.Cid(3)).PlayCourse();
        _run.Host.Step(2);
        Assert.Equal(CatalogueBackend.Cid(3), CredentialStore.CurrentCourse);
        Assert.Equal(SceneNames.Course, SceneManager.GetActiveScene().name);
    }
}
