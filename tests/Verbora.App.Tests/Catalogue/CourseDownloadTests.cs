/*
 * Drives one course card at a time through downloading, verifying, failing and deleting, and
 * checks both its look and the files on disk. OpenOn signs a learner in, opens the catalogue and
 * returns the card; a test then calls DownloadCourse and steps the headless host until a word or
 * look appears. SwappedVideo changes what the server holds for a lesson, to bring about a missing
 * or altered file. The backend is shared by the tests of the class, while each test has its own
 * run.
 */
using Verbora.App.Catalogue;
using Verbora.App.Tests.Support;

namespace Verbora.App.Tests.Catalogue;

/// <summary>Downloads and the file check against the real backend on loopback.</summary>
public sealed class CourseDownloadTests(CatalogueBackend backend) : IClassFixture<CatalogueBackend>, IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so cards, downloads and the log start
    /// afresh while the backend stays the same.
    /// </summary>
    private readonly CatalogueRun _run = new(backend.Server.Address);

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Signing in comes first because opening the section fetches the list at once, and that fetch
    /// needs the learner's stored credentials and level.
    /// </summary>
    private async Task<CourseObject> OpenOn(string cid)
    {
        await CatalogueRun.SignIn(backend.Server, level: 50);
        _run.Open();
        return _run.Card(cid);
    }

    /// <summary>Replaces a seeded video for the test and puts it back afterwards.</summary>
    private sealed class SwappedVideo : IDisposable
    {
        private readonly string _path;
        private readonly byte[] _original;

        /// <summary>
        /// The original bytes are read before anything is touched, so Dispose can write them back
        /// even after a delete. A null replacement removes the file; an array overwrites it.
        /// Without the restore, later tests on the shared backend would meet the changed video.
        /// </summary>
        public SwappedVideo(CatalogueBackend backend, string cid, byte[]? replacement)
        {
            _path = backend.VideoOf(cid);
            _original = File.ReadAllBytes(_path);
            if (replacement is null) File.Delete(_path);
            else File.WriteAllBytes(_path, replacement);
        }

        public void Dispose() => File.WriteAllBytes(_path, _original);
    }

    [Fact]
    public async Task A_downloaded_lesson_and_its_folders_are_readable_by_their_owner_only()
    {
        // Unix file modes cannot be read on Windows, so the test ends there without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        var cid = CatalogueBackend.BigLesson;
        var card = await OpenOn(cid);
        card.DownloadCourse();
        _run.Host.RunUntil(() => card.downloadedState!.activeSelf);
        Assert.True(card.downloadedState!.activeSelf, CatalogueRun.Word(card));

        // A mask of the six group and other bits. A mode of 600 leaves zero under it, while 644
        // leaves 044 and fails.
        const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
            | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        var file = _run.CourseFile(cid);
        foreach (var path in new[] { file, Path.GetDirectoryName(file)!, Path.GetDirectoryName(_run.TempFile(cid))! })
            Assert.True((File.GetUnixFileMode(path) & others) == 0, $"{path} is {File.GetUnixFileMode(path)}");
    }

    [Fact]
    public async Task A_download_shows_fetching_then_lands_verified_in_the_files_folder()
    {
        var cid = CatalogueBackend.BigLesson;
        var card = await OpenOn(cid);
        Assert.False(File.Exists(_run.CourseFile(cid)));

        card.DownloadCourse();
        // No frame is stepped between the call and these checks, so DownloadCourse must set the
        // fetching look before it returns.
        Assert.Equal("Fetching", CatalogueRun.Word(card));
        Assert.False(card.downloadButton!.gameObject.activeSelf);
        Assert.True(card.deleteButton!.gameObject.activeSelf);
        Assert.Equal(card.courseIndexBG!.color, card.progressDownloadingFillImage!.color);

        _run.Host.RunUntil(() => card.downloadedState!.activeSelf);
        Assert.True(card.downloadedState!.activeSelf, CatalogueRun.Word(card) + string.Join("\n", _run.App.Log));
        Assert.False(card.downloadState!.activeSelf);
        Assert.Equal(card.courseIndexBG.color, card.downloadedStateBG!.color);
        Assert.Equal(backend.BytesOf(cid), File.ReadAllBytes(_run.CourseFile(cid)));
        Assert.False(File.Exists(_run.TempFile(cid)));
        Assert.Contains("Course saved: " + _run.CourseFile(cid), _run.App.Log);

        // The next build knows the file's verdict already: no "Verifying", no second hash.
        _run.Refetch(() => _run.List.Fetch((0, 0)));
        // Checked straight after the rebuild with no further wait, so the card has to come up as
        // downloaded at once.
        Assert.True(_run.Card(cid).downloadedState!.activeSelf);

        _run.Card(cid).DeleteCourse();
        Assert.False(File.Exists(_run.CourseFile(cid)));
        Assert.True(_run.Card(cid).downloadButton!.gameObject.activeSelf);
        // With the file gone the card shows the lesson's size again: 3,000,000 / 1,048,576 is
        // about 2.86, so "2.86 MB".
        Assert.Equal(CourseObject.ReadableSize(3_000_000), CatalogueRun.Word(_run.Card(cid)));
    }

    [Fact]
    public async Task A_missing_file_on_the_server_gives_server_error_no_partial_file_and_the_plain_look_two_seconds_later()
    {
        var cid = CatalogueBackend.Cid(20);
        var card = await OpenOn(cid);
        // The video is removed only after the list is open, so the card still offers the lesson
        // and the failure comes from the media request.
        using var _ = new SwappedVideo(backend, cid, null);

        card.DownloadCourse();
        _run.Host.Expect(() => CatalogueRun.Word(card) == "Server Error", "the failure word");
        Assert.False(File.Exists(_run.TempFile(cid)));
        Assert.Equal(card.issueColor, card.dowloadStateBG!.color);
        Assert.Contains(_run.App.Log, l => l.StartsWith("Download failed: " + cid + " => HTTP/1.1 404"));

        // The two waits bracket the two seconds: at 1.9 the failure word must still stand, and at
        // 2.1 the size must be back (2020 / 1024, "1.97 KB").
        _run.Host.Wait(1.9f);
        Assert.Equal("Server Error", CatalogueRun.Word(card));
        _run.Host.Wait(0.2f);
        Assert.Equal(CourseObject.ReadableSize(2020), CatalogueRun.Word(card));
        Assert.True(card.downloadButton!.gameObject.activeSelf);
        Assert.False(card.deleteButton!.gameObject.activeSelf);
        Assert.Equal(card.defaultColor, card.dowloadStateBG.color);
    }

    [Fact]
    public async Task A_file_of_the_right_size_with_another_hash_is_corrupted_and_stays_as_partial_until_the_next_try()
    {
        var cid = CatalogueBackend.Cid(21);
        var card = await OpenOn(cid);
        // Zeros of the same length as the real video: the size matches, so only the hash can tell
        // the two apart.
        var other = new byte[backend.BytesOf(cid).Length];
        using (new SwappedVideo(backend, cid, other))
        {
            card.DownloadCourse();
            _run.Host.Expect(() => CatalogueRun.Word(card) == "Corrupted!", "the corrupted word");
            Assert.Equal(other, File.ReadAllBytes(_run.TempFile(cid)));
            Assert.False(File.Exists(_run.CourseFile(cid)));
            // Lets the two seconds of the failure look run out while the swap is still in place;
            // leaving the block then restores the real video for the second try.
            _run.Host.Wait(2.1f);
        }

        card.DownloadCourse();
        // Checked before any step, so the old partial file must be removed within the call that
        // starts the new try.
        Assert.False(File.Exists(_run.TempFile(cid)));
        _run.Host.Expect(() => card.downloadedState!.activeSelf, "the second try landing");
        Assert.Equal(backend.BytesOf(cid), File.ReadAllBytes(_run.CourseFile(cid)));
    }

    [Fact]
    public async Task Set_up_deletes_a_file_of_the_wrong_size_at_once_and_one_with_the_wrong_hash_after_verifying()
    {
        await CatalogueRun.SignIn(backend.Server, level: 50);
        string Cid(int i) => CatalogueBackend.Cid(i);
        // The files are planted before the section opens, because the cards look for them while
        // they are being set up.
        Directory.CreateDirectory(Path.GetDirectoryName(_run.CourseFile(Cid(1)))!);
        File.WriteAllBytes(_run.CourseFile(Cid(3)), backend.BytesOf(Cid(3)));                 // valid
        File.WriteAllBytes(_run.CourseFile(Cid(4)), new byte[10]);                           // wrong size
        File.WriteAllBytes(_run.CourseFile(Cid(5)), new byte[backend.BytesOf(Cid(5)).Length]); // wrong hash

        // Waiting for the whole list could let the hashes finish, and the "Verifying" word would
        // be missed.
        _run.Open(waitForList: false);
        // In the frame its card is made, before any hash can have come back.
        _run.Host.Expect(() => _run.Cards().Length >= 5, "the first cards");
        Assert.False(File.Exists(_run.CourseFile(Cid(4))));
        Assert.True(_run.Card(Cid(4)).downloadButton!.gameObject.activeSelf);
        Assert.Equal("Verifying", CatalogueRun.Word(_run.Card(Cid(3))));
        Assert.Equal("Verifying", CatalogueRun.Word(_run.Card(Cid(5))));
        Assert.False(_run.Card(Cid(3)).downloadButton!.gameObject.activeSelf);
        _run.WaitForList();

        _run.Host.Expect(() => _run.Card(Cid(3)).downloadedState!.activeSelf, "the valid file verified");
        // The button is checked as soon as the file is seen gone, so the card must be back in its
        // plain look by then.
        _run.Host.Expect(() => !File.Exists(_run.CourseFile(Cid(5))), "the wrong file removed");
        Assert.True(_run.Card(Cid(5)).downloadButton!.gameObject.activeSelf);
        Assert.Contains("Course file was not same with on the server!", _run.App.Log);
        Assert.True(File.Exists(_run.CourseFile(Cid(3))));
    }

    [Fact]
    public async Task A_folder_that_cannot_be_written_gives_disk_error_no_partial_file_and_keeps_what_was_downloaded()
    {
        var cid = CatalogueBackend.Cid(22);
        var card = await OpenOn(cid);
        card.DownloadCourse();
        _run.Host.Expect(() => card.downloadedState!.activeSelf, "a first download");

        // Where the partial files go is taken by a plain file: no folder can be made there.
        Directory.Delete(Path.GetDirectoryName(_run.TempFile(cid))!, recursive: true);
        File.WriteAllText(Path.GetDirectoryName(_run.TempFile(cid))!, "not a folder");
        // The lesson is already saved, so this second download shows that a failed try leaves the
        // earlier copy untouched.
        card.DownloadCourse();
        _run.Host.Expect(() => CatalogueRun.Word(card) == "Disk Error", "the disk word");
        Assert.Equal(backend.BytesOf(cid), File.ReadAllBytes(_run.CourseFile(cid)));
        Assert.False(_run.Downloads.IsDownloading(cid));
    }

    [Theory]
    // The link request itself fails: the backend answers every path with an envelope, so the address is turned
    // (after the backend's "host:port") into a closed loopback port, 127.0.0.1:1.
    [InlineData("@127.0.0.1:1/api/courses/download-link", "Network Error")]
    [InlineData("/api/courses/details", "Server Error")]    // a reply without "link"
    [InlineData("/api/home/watched", "Server Error")]
    public async Task A_link_request_that_fails_or_gives_no_link_ends_in_its_word_and_the_plain_look(string path, string word)
    {
        var cid = CatalogueBackend.Cid(23);
        var card = await OpenOn(cid);
        // The path is joined straight onto the backend's address. With a leading "@", URL rules
        // read what stands before it as user info, and the host after it is the one called.
        card.fetchdownloadlinkurl = path;
        card.DownloadCourse();
        _run.Host.Expect(() => CatalogueRun.Word(card) == word, word);
        Assert.False(_run.Downloads.IsDownloading(cid));
        _run.Host.Wait(2.1f);
        Assert.True(card.downloadButton!.gameObject.activeSelf);
    }

    [Fact]
    public async Task The_link_request_carries_the_credentials_and_a_foreign_token_gets_no_link()
    {
        var cid = CatalogueBackend.Cid(24);
        var card = await OpenOn(cid);
        // Stored after the list is open, so the list fetch has already passed and the link request
        // is the one that carries the wrong token.
        Learners.Store(Learners.Register(backend.Server).uid, "not-the-token");
        card.DownloadCourse();
        _run.Host.Expect(() => CatalogueRun.Word(card) == "Server Error", "the refusal");
        // The card shows the same word as for a reply without a link; the log line with code 403
        // is what proves the refusal.
        Assert.Contains(_run.App.Log, l => l.Contains("the link reply was refused (code 403"));
    }
}
