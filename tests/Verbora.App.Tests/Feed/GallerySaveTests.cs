/*
 * Presses the download button of real feed cards and follows the medium from the transfer through
 * the cache into the album. Media come from the shared real backend, from one that answers only
 * 500, or from one that stalls halfway; a test switches by calling Init on a card with another
 * source. The notices collected by the run are the main evidence, since their order shows which
 * path a download took. Files in the album and the cache confirm that nothing is left behind.
 */
using Verbora.App.Feed;
using Verbora.App.Tests.Support;
using Verbora.Engine;
using static Verbora.App.Feed.Motivation;
using static Verbora.App.Feed.MotivationItem;

namespace Verbora.App.Tests.Feed;

/// <summary>Saving a card's medium: into the album through the cache, cancelling, the three retries and their notices.</summary>
public sealed class GallerySaveTests : IClassFixture<FeedBackend>, IDisposable
{
    private readonly FeedBackend _backend;
    private readonly FeedRun _run;
    /// <summary>
    /// Answers each request with status 500, which makes a download fail and start its retries.
    /// </summary>
    private readonly FakeBackend _failing = new() { Status = 500, Body = "{}" };

    public GallerySaveTests(FeedBackend backend)
    {
        _backend = backend;
        _run = new FeedRun(backend.Server.Address);
        // The backend is shared by the tests of this class, so each test registers its own
        // learner.
        var (uid, token) = Learners.Register(backend.Server);
        Learners.Store(uid, token);
        _run.Build();
        _run.Open();
    }

    public void Dispose()
    {
        _run.Dispose();
        _failing.Dispose();
    }

    private string Album(string kind) => Path.Combine(_run.Home, kind, "Verbora");

    /// <summary>
    /// The cache folder may not exist yet, and that counts as empty.
    /// </summary>
    private string[] CacheFiles() =>
        Directory.Exists(Application.temporaryCachePath) ? Directory.GetFiles(Application.temporaryCachePath) : [];

    /// <summary>
    /// The first number is the card's place in the feed: 0 and 1 are voices, 2 is the video.
    /// </summary>
    [Theory]
    [InlineData(2, "Videos", "feed/video-1.mp4", ".mp4", VideoSavedNotice)]
    [InlineData(0, "Music", "feed/voice-1.ogg", ".ogg", VoiceSavedNotice)]
    [InlineData(1, "Music", "feed/voice-2.mp3", ".mp3", VoiceSavedNotice)]
    public void A_saved_medium_lands_in_its_album_with_its_extension_and_the_cache_copy_goes(int card, string kind, string content, string extension, string notice)
    {
        var item = _run.Cards()[card];
        item.DownloadMedia();
        // The icon is hidden as soon as the button is pressed and comes back when the save has
        // ended.
        Assert.False(item.downloadIcon!.activeSelf);
        _run.Until(() => _run.Notices.Contains(notice), "the saved notice");

        var saved = Assert.Single(Directory.GetFiles(Album(kind)));
        Assert.EndsWith(extension, saved);
        Assert.StartsWith(kind == "Videos" ? VideoFilePrefix : VoiceFilePrefix, Path.GetFileName(saved));
        Assert.Equal(_backend.BytesOf(content), File.ReadAllBytes(saved));
        // The whole list is compared, so an extra retry or a repeated notice would fail here.
        Assert.Equal([StartNotice, notice], _run.Notices);
        Assert.Empty(CacheFiles());
        Assert.True(item.downloadIcon.activeSelf);
        Assert.Equal(0, item.downloadProgressImage!.fillAmount);
    }

    [Fact]
    public void Saving_twice_keeps_both_files()
    {
        var item = _run.Cards()[2];
        item.DownloadMedia();
        // The notices are counted because the first one stays in the list; a plain Contains would
        // let the second wait end at once.
        _run.Until(() => _run.Notices.Count(n => n == VideoSavedNotice) == 1, "the first save");
        item.DownloadMedia();
        _run.Until(() => _run.Notices.Count(n => n == VideoSavedNotice) == 2, "the second save");
        Assert.Equal(2, Directory.GetFiles(Album("Videos")).Length);
    }

    [Fact]
    public void A_second_press_cancels_the_download_and_nothing_is_saved()
    {
        var item = _run.Cards()[2];
        item.DownloadMedia();
        // The download must be under way at the second press, because only then does the press
        // cancel it.
        _run.Wait(0.2f);
        item.DownloadMedia();
        _run.Until(() => _run.Notices.Contains(CancelledNotice), "the cancelled notice");
        // An extra second gives a save that survived the cancel time to show itself.
        _run.Wait(1f);
        Assert.Equal([StartNotice, CancelledNotice], _run.Notices);
        Assert.False(Directory.Exists(Album("Videos")));
        Assert.Empty(CacheFiles());
        Assert.False(item.isDownloading);
    }

    [Fact]
    public void Three_failures_are_retried_with_a_notice_each_then_a_final_notice_and_nothing_more()
    {
        var item = _run.Cards()[2];
        item.Init(new MotivationItemDetails { type = MotivationItemType.Video, source = _failing.Address + "/media/x.mp4" });
        item.DownloadMedia();
        _run.Until(() => _run.Notices.Contains(GaveUpNotice), "the final notice");
        // Five more seconds would reveal a fourth retry.
        _run.Wait(5f);

        Assert.Equal(
            [StartNotice, RetryNotice, StartNotice, RetryNotice, StartNotice, RetryNotice, StartNotice, GaveUpNotice],
            _run.Notices);
        // One first try and three retries make 4 requests, matching the four start notices above.
        Assert.Equal(4, _failing.Requests.Count);
        // The counter must be back at 0, or the next press would begin with its retries already
        // used up.
        Assert.Equal(0, item.retries);
        Assert.Contains(_run.App.Log, l => l.StartsWith("Media download failed: "));

        // A fresh press gets its three retries again.
        _run.Notices.Clear();
        // The old final notice was cleared first, otherwise the wait below would end before this
        // download had failed.
        item.DownloadMedia();
        _run.Until(() => _run.Notices.Contains(GaveUpNotice), "the final notice again");
        Assert.Equal(3, _run.Notices.Count(n => n == RetryNotice));
    }

    /// <summary>
    /// An empty source is refused before anything starts, so it gives one notice. A local file
    /// address gets as far as the start notice and is refused after it, without a retry and without
    /// a file in the cache.
    /// </summary>
    [Fact]
    public void A_card_without_a_usable_source_says_so_and_starts_nothing()
    {
        var item = _run.Cards()[2];
        item.Init(new MotivationItemDetails { type = MotivationItemType.Video, source = "" });
        item.DownloadMedia();
        _run.Step();
        Assert.Equal([NoSourceNotice], _run.Notices);
        Assert.False(item.isDownloading);

        item.Init(new MotivationItemDetails { type = MotivationItemType.Video, source = "file:///etc/hostname" });
        item.DownloadMedia();
        _run.Wait(1f);
        Assert.Equal([NoSourceNotice, StartNotice, NoSourceNotice], _run.Notices);
        Assert.Empty(CacheFiles());
    }

    [Fact]
    public void The_fill_follows_the_transfer_and_a_card_that_goes_away_takes_its_transfer_with_it()
    {
        using var stalling = new StallingServer();
        var item = _run.Cards()[2];
        item.Init(new MotivationItemDetails { type = MotivationItemType.Video, source = stalling.Address + "/media/long.mp4" });
        item.DownloadMedia();
        _run.Until(() => item.downloadProgressImage!.fillAmount > 0.3f, "the fill moving with the transfer");
        // The server sends 400,000 of the 1,000,000 bytes it announces, so the fill settles near
        // 0.4.
        Assert.InRange(item.downloadProgressImage!.fillAmount, 0.3f, 0.5f);
        Assert.NotEmpty(CacheFiles());

        // A plain frame: the stalled transfer would hold the run's own stepping, which waits for transfers.
        EngineObject.Destroy(item.gameObject);
        _run.Host.Step();
        // Time passes after the card is gone so that a save or a late notice would show in the
        // checks below.
        _run.Wait(1f);
        Assert.False(Directory.Exists(Album("Videos")));
        _run.Until(() => CacheFiles().Length == 0, "the partial file removed");
        Assert.Equal([StartNotice], _run.Notices);
    }
}
