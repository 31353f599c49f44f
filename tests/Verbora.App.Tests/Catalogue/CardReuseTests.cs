/*
 * Runs the catalogue against scripted replies and checks that a card taken over by another course
 * carries nothing across. The tests share one path: script a list, open the catalogue, bring the
 * card into a state such as a failure, a running transfer or a lock, script another list and
 * refetch. Assert.Same then proves that the same object shows the new course; without it the later
 * assertions would also pass on a freshly made card. xUnit makes a new instance, so a new backend
 * and run, for each test case.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Verbora.App.Shell;
using Verbora.App.Tests.Support;

namespace Verbora.App.Tests.Catalogue;

/// <summary>
/// Cards are kept between list builds and bound to the courses of the next reply: a reused card must show its
/// new course exactly as a new card would, with nothing of the course it showed before.
/// The scripted backend gives one-card lists, so the card of the second build is the card of the first.
/// </summary>
public sealed class CardReuseTests : IDisposable
{
    /// <summary>
    /// The cast keeps the low eight bits, so i = 37 gives 259 and is stored as 3. Sent in four
    /// parts, these 40,000 bytes move the progress by a quarter a part.
    /// </summary>
    private static readonly byte[] Video = Enumerable.Range(0, 40_000).Select(i => (byte)(i * 7)).ToArray();
    private static readonly string VideoHash = Convert.ToHexStringLower(SHA256.HashData(Video));

    private readonly ScriptedBackend _backend = new();
    private readonly CatalogueRun _run;

    public CardReuseTests()
    {
        _run = new CatalogueRun(_backend.Address);
        Learners.Store("learner", "token-1");
    }

    /// <summary>
    /// The run goes first, while the server it talks to still exists.
    /// </summary>
    public void Dispose()
    {
        _run.Dispose();
        _backend.Dispose();
    }

    /// <summary>
    /// Numbers the courses by position, so ListOf("lesson-2") gives that lesson index 1, within the
    /// user's level 10, and no lock. A later call replaces the reply for the next fetch.
    /// </summary>
    private void ListOf(params string[] cids) => _backend.Json("/api/courses/list", JsonSerializer.Serialize(new
    {
        code = 200,
        user = new { level = 10 },
        courses = cids.Select((cid, i) => new Dictionary<string, object>
        {
            ["cid"] = cid, ["type"] = "full", ["grade"] = "Free", ["course-index"] = i + 1, ["locked"] = false,
            ["hash"] = VideoHash, ["size"] = Video.Length, ["duration"] = 65,
        }),
    }));

    [Fact]
    public void A_failure_word_its_return_the_current_mark_and_a_flicker_stay_with_the_course_that_had_them()
    {
        ListOf("lesson-1");
        CredentialStore.SaveCurrentCourse("lesson-1");
        _backend.Json("/api/courses/download-link", "{\"code\":500}");
        _run.Open();
        var card = _run.Card("lesson-1");
        // Both colours are read before the flicker and the failure word can alter them, as the
        // reference for the end of the test.
        var madeBackground = card.background!.color;
        var madeArea = card.dowloadStateBG!.color;
        _run.Host.Wait(0.5f);
        Assert.NotEqual(madeBackground, card.background.color); // flickering
        Assert.True(card.currentCourse!.activeSelf);
        card.DownloadCourse();
        _run.Host.Expect(() => CatalogueRun.Word(card) == "Server Error", "the failure word");

        // The next course has its file on the device: the downloaded look, which the pending return to the
        // not-downloaded look of the failure would undo 2 s after the word.
        ListOf("lesson-2");
        Directory.CreateDirectory(Path.GetDirectoryName(_run.CourseFile("lesson-2"))!);
        File.WriteAllBytes(_run.CourseFile("lesson-2"), Video);
        _run.Refetch(() => _run.List.Fetch((0, 0)));
        Assert.Same(card, _run.Card("lesson-2"));
        _run.Host.Expect(() => card.downloadedState!.activeSelf, "the verdict of the new course");
        // Outlasts the 2 s of the failure's pending return; a shorter wait would pass even if that
        // return still reached the card.
        _run.Host.Wait(2.5f);

        Assert.True(card.downloadedState!.activeSelf);
        Assert.False(card.downloadState!.activeSelf);
        Assert.Equal(madeArea, card.dowloadStateBG.color);
        Assert.Equal(card.courseIndexBG!.color, card.downloadedStateBG!.color);
        // The store still names lesson-1, so the mark has to go because the card's course changed.
        Assert.False(card.currentCourse.activeSelf);
        Assert.Equal(madeBackground, card.background.color);
    }

    [Fact]
    public void A_card_reused_during_a_transfer_shows_its_new_course_and_the_transfer_lands_on_the_card_of_its_own()
    {
        ListOf("lesson-1");
        _backend.Json("/api/courses/download-link", JsonSerializer.Serialize(new { code = 200, link = _backend.Address + "/media/slow" }));
        _backend.Chunked("/media/slow", Video, 4);
        _run.Open();
        var card = _run.Card("lesson-1");
        card.DownloadCourse();
        _run.Host.Expect(() => CatalogueRun.Word(card) == "25%", "the first quarter");

        // lesson-2 stands first so that it takes the kept card, and lesson-1, still in transfer,
        // needs another one.
        ListOf("lesson-2", "lesson-1");
        _run.Refetch(() => _run.List.Fetch((0, 0)));
        Assert.Same(card, _run.Card("lesson-2"));
        Assert.Equal(CourseObjectSize(), CatalogueRun.Word(card));
        Assert.Equal(0f, card.progressDownloadingFillImage!.fillAmount);
        Assert.True(card.downloadButton!.gameObject.activeSelf);
        Assert.False(card.deleteButton!.gameObject.activeSelf);
        var own = _run.Card("lesson-1");
        Assert.Equal("25%", CatalogueRun.Word(own));

        // The first of the four parts went out without a release, so three releases finish the
        // file.
        _backend.NextChunk.Release(3);
        _run.Host.Expect(() => own.downloadedState!.activeSelf, "the file landing");
        Assert.Equal(Video, File.ReadAllBytes(_run.CourseFile("lesson-1")));
        Assert.Equal(CourseObjectSize(), CatalogueRun.Word(card));
        Assert.True(card.downloadState!.activeSelf);
        Assert.False(card.downloadedState!.activeSelf);
    }

    /// <summary>
    /// The user's level is 10: index 1 can only be closed by the record's own locked flag, while
    /// index 12 is closed by level although that flag is false.
    /// </summary>
    [Theory]
    [InlineData(1, true)]   // locked by the offer, open by level: the plain lock over the badge
    [InlineData(12, false)] // above the level: the level lock with its number
    public void A_card_that_showed_a_locked_course_shows_an_open_one_with_no_lock_left(int lockedIndex, bool offerLocked)
    {
        _backend.Json("/api/courses/list", JsonSerializer.Serialize(new
        {
            code = 200,
            user = new { level = 10 },
            courses = new[] { Record("lesson-9", lockedIndex, offerLocked) },
        }));
        _run.Open();
        var card = _run.Card("lesson-9");
        Assert.True(offerLocked ? card.locked!.activeSelf : card.gradeLock!.activeSelf);
        Assert.False(card.playButton!.gameObject.activeSelf);

        ListOf("lesson-1");
        _run.Refetch(() => _run.List.Fetch((0, 0)));
        Assert.Same(card, _run.Card("lesson-1"));
        Assert.False(card.locked!.activeSelf);
        Assert.False(card.gradeLock!.activeSelf);
        Assert.Equal("", card.gradeText!.text);
        Assert.True(card.courseIndex!.gameObject.activeSelf);
        Assert.Equal("1", card.courseIndex.text);
        // The record's 65 seconds are one minute and five.
        Assert.Equal("00:01:05", card.durationText!.text);
        Assert.True(card.playButton!.gameObject.activeSelf);
        Assert.True(card.downloadButton!.gameObject.activeSelf);
        Assert.Equal(CourseObjectSize(), CatalogueRun.Word(card));
    }

    /// <summary>
    /// Unlike ListOf, lets a test choose the number and the flag, the two inputs that decide which
    /// lock a card shows.
    /// </summary>
    private static Dictionary<string, object> Record(string cid, int index, bool locked) => new()
    {
        ["cid"] = cid, ["type"] = "full", ["grade"] = "Free", ["course-index"] = index, ["locked"] = locked,
        ["hash"] = VideoHash, ["size"] = Video.Length, ["duration"] = 65,
    };

    /// <summary>
    /// Takes the expected text from the app's own formatter, so the tests check that the size is
    /// shown, not how it is worded.
    /// </summary>
    private static string CourseObjectSize() => Verbora.App.Catalogue.CourseObject.ReadableSize(Video.Length);
}
