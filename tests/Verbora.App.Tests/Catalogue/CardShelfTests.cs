/*
 * Follows a set of cards from one catalogue, through the lesson scene, into the catalogue of the
 * next home. The test remembers the card objects, disturbs some of them, loads the lesson, and
 * checks that they wait inactive on CardShelf until a second catalogue empties it. State left from
 * the first use has to be gone, while the level and the stored course decide what the cards show
 * next.
 */
using Verbora.App.Catalogue;
using Verbora.App.Shell;
using Verbora.App.Tests.Support;
using Verbora.Engine;

namespace Verbora.App.Tests.Catalogue;

/// <summary>
/// Cards outlive the scene they were made in: leaving the home for a lesson shelves them, and the next home's
/// catalogue takes them back, each then showing its new course as a new card would.
/// </summary>
public sealed class CardShelfTests(CatalogueBackend backend) : IClassFixture<CatalogueBackend>, IDisposable
{
    private readonly SectionRun _run = new(backend.Server.Address);

    public void Dispose() => _run.Dispose();

    private ListCourses OpenCatalogue()
    {
        var list = _run.Open<ListCourses>();
        _run.App.Host.Expect(() => list.filters!.activeSelf && !list.isBuilding, "the course list");
        return list;
    }

    /// <summary>
    /// Single throws when the course has no card or more than one, so a lookup also checks that the
    /// binding is unique.
    /// </summary>
    private CourseObject Card(ListCourses list, string cid) => list.courses_objects.Single(c => c.course.cid == cid);

    [Fact]
    public async Task A_lesson_and_back_reuses_the_cards_each_showing_its_own_course_and_nothing_of_the_one_before()
    {
        await CatalogueRun.SignIn(backend.Server, level: 3);
        var list = OpenCatalogue();
        var made = list.courses_objects.ToHashSet();
        // The summary tab's shorter list leaves the cards of lessons 1 and 2 bound to the two summaries.
        list.courseTabs!.ActiveSummeryType();
        _run.App.Host.Expect(() => !list.isBuilding && list.courses_objects.Count == 2, "the summary tab");
        // Sets the mark by hand on a card that will be reused; the Assert.Single further down
        // fails if it survives beside the real mark of lesson 3.
        Card(list, "summary-free").currentCourse!.SetActive(true);
        CredentialStore.SaveCurrentCourse(CatalogueBackend.Cid(3));
        SceneManager.LoadScene(SceneNames.Course);
        _run.App.Host.Expect(() => SceneManager.GetActiveScene().name == SceneNames.Course, "the lesson");
        Assert.Equal(made.Count, CardShelf.Count);
        Assert.All(made, card => Assert.False(card.gameObject.activeInHierarchy));

        var again = OpenCatalogue();
        Assert.NotSame(list, again);
        Assert.Equal(0, CardShelf.Count);
        // An equal count together with the subset check means that the second catalogue made no
        // card of its own.
        Assert.Equal(made.Count, again.courses_objects.Count);
        Assert.Subset(made, again.courses_objects.ToHashSet());
        Assert.All(again.courses_objects, card => Assert.Same(again.cardParent!.gameObject, card.transform.parent!.gameObject));

        var played = Card(again, CatalogueBackend.Cid(3));
        Assert.True(played.currentCourse!.activeSelf);
        Assert.Single(again.courses_objects, c => c.currentCourse!.activeSelf);
        Assert.Equal("3 درس", played.courseName!.text);
        Assert.True(played.downloadButton!.gameObject.activeSelf);
        // Lesson 8 lies above the learner's level 3, whereas lesson 2 below is within it and
        // closed by its own flag.
        var levelLocked = Card(again, CatalogueBackend.Cid(8));
        Assert.True(levelLocked.gradeLock!.activeSelf);
        Assert.False(levelLocked.playButton!.gameObject.activeSelf);
        Assert.Equal("سطح مورد نیاز 8", levelLocked.gradeText!.text);
        var plain = Card(again, CatalogueBackend.Cid(2));
        Assert.True(plain.locked!.activeSelf);
        Assert.False(plain.courseIndex!.gameObject.activeSelf);
    }
}
