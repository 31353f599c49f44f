/*
 * Feeds the catalogue hand-written replies and controlled transfers to check how it filters
 * records, orders late replies and ends downloads. The constructor scripts a plain list of two
 * lessons, and a test that needs another shape replaces that route before the fetch concerned.
 * Download tests go through two requests: the link reply names an address, and the media route
 * behind it delivers the bytes, in parts or not to the end. NextChunk lets a test hold a transfer
 * at a known point, and the request log shows what was really asked for.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Verbora.App.Catalogue;
using Verbora.App.Tests.Support;

namespace Verbora.App.Tests.Catalogue;

/// <summary>Replies and transfers the real backend never produces: unsafe ids, empty hashes, odd links, slow and stalled files.</summary>
public sealed class CatalogueReplyShapeTests : IDisposable
{
    private static readonly byte[] Video = Enumerable.Range(0, 40_000).Select(i => (byte)(i * 7)).ToArray();
    private static readonly string VideoHash = Convert.ToHexStringLower(SHA256.HashData(Video));

    private readonly ScriptedBackend _backend = new();
    private readonly CatalogueRun _run;

    public CatalogueReplyShapeTests()
    {
        _run = new CatalogueRun(_backend.Address);
        Learners.Store("learner", "token-1");
        _backend.Json("/api/courses/list", List("full", Course("lesson-1", 1), Course("lesson-2", 2)));
    }

    public void Dispose()
    {
        _run.Dispose();
        _backend.Dispose();
    }

    /// <summary>
    /// Only null falls back to the hash and size of Video: hash: "" stays empty and reaches the app
    /// as such, which the test of records without a hash relies on.
    /// </summary>
    private static object Course(string cid, int index, string type = "full", string grade = "Free", string? hash = null, long? size = null) =>
        new Dictionary<string, object>
        {
            ["cid"] = cid, ["type"] = type, ["grade"] = grade, ["course-index"] = index, ["locked"] = false,
            ["hash"] = hash ?? VideoHash, ["size"] = size ?? Video.Length, ["duration"] = 65,
        };

    /// <summary>
    /// The first argument does not enter the reply; it only names the tab at the call. The level of
    /// 10 keeps the low-numbered lessons open.
    /// </summary>
    private static string List(string _, params object[] courses) =>
        JsonSerializer.Serialize(new { code = 200, user = new { level = 10 }, courses });

    private void LinkTo(string link) => _backend.Json("/api/courses/download-link", JsonSerializer.Serialize(new { code = 200, link }));

    /// <summary>
    /// Two of the seven records pass. Three fall out for their ids, and "Full" and "free" for their
    /// case, since kinds and stages must match exactly; each of the five gets its own log line.
    /// </summary>
    [Fact]
    public void Unsafe_ids_and_unknown_kinds_or_stages_are_left_out_with_a_log_line()
    {
        _backend.Json("/api/courses/list", List("full",
            Course("lesson-1", 1), Course("../../prefs", 2), Course("token", 3), Course("a/b", 4),
            Course("lesson-5", 5, type: "Full"), Course("lesson-6", 6, grade: "free"), Course("lesson-7", 7)));
        _run.Open();
        Assert.Equal(["lesson-1", "lesson-7"], _run.Cards().Select(c => c.course.cid));
        Assert.Equal(2, _run.List.coursesCount);
        Assert.Equal(5, _run.App.Log.Count(l => l.StartsWith("A course of the list was left out")));
    }

    /// <summary>
    /// With a blank hash there is nothing to compare the file with, so it stays. lesson-2 also
    /// states a size of 5 against 40,000 bytes on disk, so a differing size alone does not remove
    /// it either. The files are written before opening, as the check runs on the listed courses.
    /// </summary>
    [Fact]
    public void A_record_without_a_hash_keeps_its_file()
    {
        _backend.Json("/api/courses/list", List("full", Course("lesson-1", 1, hash: ""), Course("lesson-2", 2, hash: " ", size: 5)));
        Directory.CreateDirectory(Path.GetDirectoryName(_run.CourseFile("lesson-1"))!);
        File.WriteAllBytes(_run.CourseFile("lesson-1"), Video);
        File.WriteAllBytes(_run.CourseFile("lesson-2"), Video);
        _run.Open();
        _run.Host.Step(5);
        Assert.True(File.Exists(_run.CourseFile("lesson-1")));
        Assert.True(File.Exists(_run.CourseFile("lesson-2")));
        Assert.True(_run.Card("lesson-1").downloadedState!.activeSelf);
    }

    [Fact]
    public void A_slow_reply_of_an_earlier_tab_never_replaces_the_list_of_the_tab_now_chosen()
    {
        // One route serves both tabs and tells them apart by the request body, so the summary
        // reply can be held back while the full one goes straight out.
        _backend.Route("/api/courses/list", async (c, body) =>
        {
            if (body.Contains("summery"))
            {
                // Answers well after the full tab's request that follows it.
                await Task.Delay(400);
                await ScriptedBackend.Write(c, List("summery", Course("summary-1", 1, type: "summery")));
            }
            else await ScriptedBackend.Write(c, List("full", Course("lesson-1", 1), Course("lesson-2", 2)));
        });
        _run.Open();
        var tabs = _run.List.courseTabs!;
        tabs.ActiveSummeryType();
        _run.Refetch(() => tabs.ActiveFullType(false));

        // Waiting for the log line makes sure that the late reply has arrived; checked earlier,
        // the list would be right only because nothing had come yet.
        _run.Host.Expect(() => _run.App.Log.Any(l => l.StartsWith("A course list reply of an earlier request was dropped")), "the late reply");
        Assert.Equal(["lesson-1", "lesson-2"], _run.Cards().Select(c => c.course.cid));
    }

    [Fact]
    public void An_empty_list_shows_the_filter_and_no_cards_and_a_refused_reply_changes_nothing()
    {
        _backend.Json("/api/courses/list", List("full"));
        _run.Open();
        Assert.Empty(_run.Cards());
        Assert.True(_run.List.filters!.activeSelf);
        Assert.Equal(0, _run.List.coursesCount);

        _backend.Json("/api/courses/list", List("full", Course("lesson-1", 1)));
        _run.Refetch(() => _run.List.Fetch((0, 0)));
        var cards = _run.Cards();
        _backend.Json("/api/courses/list", "{\"code\":403,\"respond\":\"x\"}");
        int Fetches() => _backend.Requests.Count(r => r.Path == "/api/courses/list");
        var before = Fetches();
        _run.List.Fetch((0, 0));
        // A refused reply starts no build to wait for, so the request log is watched to know that
        // the fetch went out.
        _run.Host.Expect(() => Fetches() > before, "the refused fetch");
        _run.Host.RunUntil(() => false, maxFrames: 20); // steps while its reply is still on its way
        Assert.Equal(cards, _run.Cards());
        Assert.Equal(1, _run.List.coursesCount);
    }

    /// <summary>
    /// Two cards do not fill the view, so there is no distance to scroll. The wait lasts beyond the
    /// delayed jump, and the mark and the cleared target show that the course was handled all the
    /// same.
    /// </summary>
    [Fact]
    public void A_list_no_taller_than_its_view_is_left_at_the_top_when_the_stored_course_is_brought_into_view()
    {
        Verbora.App.Shell.CredentialStore.SaveCurrentCourse("lesson-2");
        _run.Open();
        var content = _run.List.coursesScrollRect!.content!;
        var top = content.anchoredPosition;
        _run.Host.Wait(0.7f);
        Assert.Equal(top, content.anchoredPosition);
        Assert.True(_run.Card("lesson-2").currentCourse!.activeSelf);
        Assert.Equal("", _run.List.targetCID);
    }

    /// <summary>
    /// The cases are a relative path, a scheme other than web, a refusing code beside a well-formed
    /// address, and a reply with no link. The last assertion shows that none of them led to a media
    /// request.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":200,\"link\":\"/media/lessons/lesson-1\"}")]
    [InlineData("{\"code\":200,\"link\":\"file:///etc/passwd\"}")]
    [InlineData("{\"code\":500,\"link\":\"http://127.0.0.1:1/x\"}")]
    [InlineData("{\"code\":200}")]
    public void A_link_reply_that_is_refused_or_not_an_absolute_web_address_is_a_server_error(string reply)
    {
        _backend.Json("/api/courses/download-link", reply);
        _run.Open();
        var card = _run.Card("lesson-1");
        card.DownloadCourse();
        _run.Host.Expect(() => CatalogueRun.Word(card) == "Server Error", "the server word");
        Assert.False(_run.Downloads.IsDownloading("lesson-1"));
        Assert.DoesNotContain(_backend.Requests, r => r.Path.StartsWith("/media"));
    }

    [Fact]
    public void An_unreadable_link_reply_ends_as_a_network_error_instead_of_fetching_for_good()
    {
        _backend.Json("/api/courses/download-link", "not json at all");
        _run.Open();
        var card = _run.Card("lesson-1");
        card.DownloadCourse();
        _run.Host.Expect(() => CatalogueRun.Word(card) == "Network Error", "the network word");
        // The failure word stands for 2 s; after that the button must be back, so that the learner
        // can try again.
        _run.Host.Wait(2.1f);
        Assert.True(card.downloadButton!.gameObject.activeSelf);
    }

    /// <summary>
    /// Compares the body as text, because comparing parsed JSON would not notice a change in the
    /// order of the fields. Single also shows that one press asks for one link.
    /// </summary>
    [Fact]
    public void The_link_request_sends_the_credentials_before_the_course_id()
    {
        LinkTo(_backend.Address + "/media/whole");
        _backend.Chunked("/media/whole", Video, 1);
        _run.Open();
        _run.Card("lesson-1").DownloadCourse();
        _run.Host.Expect(() => _run.Card("lesson-1").downloadedState!.activeSelf, "the download");
        var body = _backend.Requests.Single(r => r.Path == "/api/courses/download-link").Body;
        Assert.Equal("{\"uid\":\"learner\",\"token\":\"token-1\",\"cid\":\"lesson-1\"}", body);
    }

    [Fact]
    public void A_transfer_outlives_a_rebuild_of_its_card_runs_once_per_course_and_lands_on_the_new_card()
    {
        LinkTo(_backend.Address + "/media/slow");
        _backend.Chunked("/media/slow", Video, 4);
        _run.Open();
        var first = _run.Card("lesson-1");
        first.DownloadCourse();
        _run.Host.Expect(() => CatalogueRun.Word(first) == "25%", "the first quarter");
        Assert.Equal(0.25f, first.progressDownloadingFillImage!.fillAmount, 3);

        _run.Refetch(() => _run.List.Fetch((0, 0)));
        var second = _run.Card("lesson-1");
        // The rebuild gives lesson-1 another card object, so the 25% it shows must come from the
        // transfer kept for the course, not from the old card.
        Assert.NotSame(first, second);
        Assert.Equal("25%", CatalogueRun.Word(second));
        Assert.True(second.deleteButton!.gameObject.activeSelf);
        Assert.False(second.downloadButton!.gameObject.activeSelf);
        // A press during the transfer must start nothing; the two Assert.Single calls on the
        // request log at the end prove it.
        second.DownloadCourse();
        _run.Host.Step(5);

        _backend.NextChunk.Release(3);
        _run.Host.Expect(() => second.downloadedState!.activeSelf, "the file landing");
        Assert.Equal(Video, File.ReadAllBytes(_run.CourseFile("lesson-1")));
        Assert.Single(_backend.Requests, r => r.Path == "/media/slow");
        Assert.Single(_backend.Requests, r => r.Path == "/api/courses/download-link");
    }

    [Fact]
    public void A_transfer_that_goes_silent_times_out_and_leaves_no_partial_file()
    {
        LinkTo(_backend.Address + "/media/stall");
        _backend.Stalls("/media/stall", Video.Length);
        _run.Open();
        // Shortened before the download starts, so that the silence is noticed after a second.
        _run.Downloads.timeoutSeconds = 1;
        var card = _run.Card("lesson-1");
        card.DownloadCourse();
        _run.Host.Expect(() => CatalogueRun.Word(card) == "Timeout", "the time-out word");
        Assert.False(File.Exists(_run.TempFile("lesson-1")));
        Assert.Contains(_run.App.Log, l => l.StartsWith("Download failed: lesson-1 => "));
    }

    /// <summary>
    /// The halves are exact in binary, so the rounding rule alone decides: 12.5 goes to 12 and 62.5
    /// to 62, while 37.5 goes to 38. Rounding halves up would give 13 and 63. The bar takes the
    /// unrounded value.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12%")]
    [InlineData(0.375f, "38%")]
    [InlineData(0.5f, "50%")]
    [InlineData(0.625f, "62%")]
    [InlineData(1f, "100%")]
    public void Progress_rounds_half_to_even_and_fills_the_bar(float p, string text)
    {
        _run.Open();
        var card = _run.Card("lesson-1");
        card.ShowProgress(p);
        Assert.Equal(text, CatalogueRun.Word(card));
        Assert.Equal(p, card.progressDownloadingFillImage!.fillAmount);
    }
}
