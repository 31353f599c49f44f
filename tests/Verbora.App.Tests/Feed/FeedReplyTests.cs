/*
 * Drives the feed against a scripted backend whose status and body each test sets, then checks the
 * cards, the log and the number of list requests. A run and a learner are prepared before each
 * test, and game time moves only when the test steps the run. A test therefore sets the reply
 * first, shows the section or asks for a sync, steps, and only then asserts.
 */
using Verbora.App.Tests.Support;

namespace Verbora.App.Tests.Feed;

/// <summary>Feed replies the real backend never sends, from a scripted one: unknown kinds, refusals, and no backend.</summary>
public sealed class FeedReplyTests : IDisposable
{
    private readonly FakeBackend _backend = new();
    private readonly FeedRun _run;

    public FeedReplyTests()
    {
        _run = new FeedRun(_backend.Address);
        Learners.Store("uid-1", "token-1");
        _run.Build();
    }

    public void Dispose()
    {
        _run.Dispose();
        _backend.Dispose();
    }

    /// <summary>Requests the backend has received; one more frame first lets a request just sent arrive.</summary>
    private int FeedRequests()
    {
        // The lock is needed because the backend adds requests while the test reads them.
        _run.Step();
        lock (_backend.Requests) return _backend.Requests.Count(r => r.Path == "/api/feed/list");
    }

    /// <summary>
    /// Five items give three cards: "story" matches no kind, and "2" converts to a number that has
    /// no card. Item 4 keeps its card although its address is refused, so it sits at index 1
    /// without a player.
    /// </summary>
    [Fact]
    public void An_item_of_unknown_kind_is_skipped_and_the_items_after_it_are_built()
    {
        _backend.Body = """
            {"code":200,"motivations":[
              {"mid":1,"type":"voice","header":"a","source":"http://127.0.0.1:1/a.ogg"},
              {"mid":2,"type":"story","header":"b"},
              {"mid":3,"type":"2","header":"c"},
              {"mid":4,"type":"Video","header":"d","source":"file:///etc/hostname"},
              {"mid":5,"type":"1","header":"e","source":"http://127.0.0.1:1/e.mp4"}]}
            """;
        _run.Open(cards: 3);
        Assert.Equal(["a", "d", "e"], _run.Cards().Select(c => c.header!.text));
        Assert.Contains(_run.App.Log, l => l.Contains("unknown type 'story'"));
        // A local file from a reply is never opened.
        Assert.Null(_run.Cards()[1].videoPlayer);
    }

    [Fact]
    public void A_refusal_keeps_the_cards_shown()
    {
        _backend.Body = """{"code":200,"motivations":[{"mid":1,"type":"voice","header":"a"}]}""";
        _run.Open(cards: 1);
        _backend.Body = """{"code":403,"respond":"x"}""";
        _run.Feed.SyncMotivation();
        // The second gives the refusal time to arrive; without it the card would still be there
        // simply because no reply had come.
        _run.Wait(1f);
        Assert.Single(_run.Cards());
    }

    [Fact]
    public void While_offline_one_retry_waits_every_two_seconds_and_none_once_the_feed_hides()
    {
        _backend.Status = 500;
        // The checker's own coroutines are stopped so that its requests cannot mix with the feed's
        // in the count.
        Verbora.App.Feed.MotivationsChecker.instance!.StopAllCoroutines();
        _run.Section.SetActive(true);
        _run.Wait(0.1f);
        Assert.Equal(1, FeedRequests());
        _run.Wait(Verbora.App.Feed.Motivation.RetrySeconds + 0.2f);
        Assert.Equal(2, FeedRequests());

        // Showing it again does not add a second retry loop.
        _run.Section.SetActive(false);
        _run.Section.SetActive(true);
        _run.Wait(0.1f);
        Assert.Equal(3, FeedRequests());
        // Three periods add three requests to the three already made, giving 6; a second loop
        // would push the count higher. The spare half second is shorter than a period.
        _run.Wait(Verbora.App.Feed.Motivation.RetrySeconds * 3 + 0.5f);
        Assert.Equal(6, FeedRequests());

        _run.Section.SetActive(false);
        _run.Wait(Verbora.App.Feed.Motivation.RetrySeconds * 3);
        Assert.Equal(6, FeedRequests());
    }
}
