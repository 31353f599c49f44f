/*
 * Runs the story strip and its panel against the real backend. Start builds a run, signs in the
 * test's learner and waits for the two stories; tests then open, like and close them. Opening a
 * story changes the panel at once, while the video address and the like arrive later in the view
 * reply, so many checks depend on whether a frame has been stepped in between. Where the server's
 * own record matters, StoryOnServer asks for it directly.
 */
using System.Text.Json;
using Verbora.App.Feed;
using Verbora.App.Home;
using Verbora.App.Tests.Support;
using Verbora.Engine;
using Verbora.Engine.Json;

namespace Verbora.App.Tests.Feed;

/// <summary>The story strip and panel against the real backend: views, likes, late replies and the music.</summary>
public sealed class StoriesTests : IClassFixture<FeedBackend>, IDisposable
{
    private readonly FeedBackend _backend;
    private readonly List<FeedRun> _runs = new();
    /// <summary>
    /// One learner serves all runs of a test, so a second run sees the views and likes left by the
    /// first.
    /// </summary>
    private readonly (string uid, string token) _learner;

    public StoriesTests(FeedBackend backend)
    {
        _backend = backend;
        _learner = Learners.Register(backend.Server);
    }

    public void Dispose()
    {
        foreach (var run in _runs) run.Dispose();
    }

    /// <summary>
    /// Passing the data folder of an earlier run imitates a restart of the app. The list is
    /// requested explicitly, and the run is handed out only when both stories are there.
    /// </summary>
    private FeedRun Start(int music = SoundSwitches.On, string? dataFolder = null)
    {
        var run = new FeedRun(_backend.Server.Address, dataFolder);
        _runs.Add(run);
        Learners.Store(_learner.uid, _learner.token);
        run.Build(music);
        run.Stories.FetchStoreisd();
        run.Until(() => run.Stories.stories.Count == 2, "the story list");
        return run;
    }

    private static StoryObject[] Bubbles(FeedRun run) =>
        run.Stories.storyParent!.Children().Select(c => c.gameObject.GetComponent<StoryObject>()).Where(b => b is not null && EngineObject.Exists(b)).ToArray()!;

    /// <summary>
    /// Asks the server without going through the app, so it shows what was stored and not what the
    /// panel believes. Single throws if the story is missing.
    /// </summary>
    private JsonElement StoryOnServer(string sid) =>
        Learners.Post(_backend.Server, "/api/stories/list", new { _learner.uid, _learner.token })
            .GetProperty("stories").EnumerateArray().Single(s => s.GetProperty("sid").GetString() == sid);

    [Fact]
    public void A_bubble_opens_its_story_which_plays_from_the_view_reply_and_the_music_stops()
    {
        var run = Start();
        Assert.Equal(["story-a", "story-b"], Bubbles(run).Select(b => b.sid));
        Assert.True(run.MusicPlaying);

        // The panel, the title and the music react before a frame is stepped; only the video has
        // to wait for the reply.
        Bubbles(run)[1].PlayStory();
        Assert.True(run.Stories.viewPanel!.activeSelf);
        Assert.Equal("ب", run.Stories.title!.text);
        Assert.False(run.MusicPlaying);
        run.Until(() => run.Stories.player!.isPlaying, "the story playing");
        Assert.StartsWith(_backend.Server.Address + "/media/content/stories/b.mp4?", run.Stories.player!.source);
        Assert.True(StoryOnServer("story-b").GetProperty("view").GetBoolean());

        // A new list paints the viewed ring.
        run.Stories.FetchStoreisd();
        // The length is checked first because the strip is being rebuilt and index 1 may not exist
        // yet.
        run.Until(() => Bubbles(run).Length == 2 && Bubbles(run)[1].outerFrame!.color == Bubbles(run)[1].black, "the viewed ring");
        Assert.NotEqual(Bubbles(run)[0].black, Bubbles(run)[0].outerFrame!.color);
    }

    [Theory]
    [InlineData(SoundSwitches.On, true)]
    [InlineData(SoundSwitches.Off, false)]
    public void Closing_the_panel_stops_the_video_and_restarts_the_music_only_when_it_is_on(int music, bool plays)
    {
        var run = Start(music);
        run.Stories.PlayStory("story-a");
        run.Until(() => run.Stories.player!.isPlaying, "the story playing");
        run.Stories.CloseStory();
        run.Step();
        Assert.False(run.Stories.player!.isPlaying);
        // An empty sid means that no story is open.
        Assert.Equal("", run.Stories.sid);
        Assert.Equal(plays, run.MusicPlaying);
    }

    [Fact]
    public void A_like_sticks_to_its_story_is_sent_once_and_is_still_there_after_a_restart()
    {
        var run = Start();
        Assert.Equal(0, StoryOnServer("story-a").GetProperty("likes").GetInt32());

        run.Stories.LikeStory();            // nothing open: nothing sent
        run.Stories.PlayStory("story-a");
        // A source on the player shows that the view reply has come, so the black colour below is
        // the server's answer and not just the starting state.
        run.Until(() => run.Stories.player!.source is not null, "the view reply");
        Assert.Equal(run.Stories.black, run.Stories.like!.color);
        run.Stories.LikeStory();
        run.Until(() => run.Stories.liked, "the like accepted");
        Assert.Equal(run.Stories.white, run.Stories.like.color);
        Assert.Equal(1, StoryOnServer("story-a").GetProperty("likes").GetInt32());

        // Another story starts not liked, before its own reply comes.
        run.Stories.PlayStory("story-b");
        // No frame has been stepped since the story was opened, so the like of story-a must have
        // been cleared by PlayStory itself.
        Assert.False(run.Stories.liked);
        Assert.Equal(run.Stories.black, run.Stories.like.color);

        var folder = run.App.DataFolder;
        var next = Start(dataFolder: folder);
        next.Stories.PlayStory("story-a");
        // The new run has not pressed like, so this can only turn true through the view reply.
        next.Until(() => next.Stories.liked, "the like read back from the view reply");
        Assert.Equal(next.Stories.white, next.Stories.like!.color);
    }

    [Fact]
    public void A_late_view_reply_is_dropped_when_the_panel_closed_or_another_story_opened()
    {
        var run = Start();
        run.Stories.PlayStory("story-a");
        // Closing before any frame is stepped makes sure the reply finds the panel closed. The log
        // entry below shows that it did arrive and was dropped.
        run.Stories.CloseStory();
        run.Wait(0.5f);
        Assert.Null(run.Stories.player!.source);
        Assert.Contains(run.App.Log, l => l.Contains("view reply for story 'story-a'"));

        run.Stories.PlayStory("story-a");
        run.Stories.PlayStory("story-b");
        run.Until(() => run.Stories.player.isPlaying, "the second story playing");
        // The reply for story-a may still be on its way when story-b plays; this wait gives it the
        // chance to replace the source wrongly.
        run.Wait(0.5f);
        Assert.Contains("/stories/b.mp4", run.Stories.player.source);

        // Only the literal true counts as liked, and a local file from a reply is never opened.
        run.Stories.OnView("story-b", JSON.Parse("""{"code":200,"video":"file:///etc/hostname","liked":"true"}"""));
        // The text "true" is not the JSON value true, and the refused file address leaves the
        // earlier source in place.
        Assert.False(run.Stories.liked);
        Assert.Contains("/stories/b.mp4", run.Stories.player.source);
        run.Stories.OnView("story-b", JSON.Parse("""{"code":200,"video":"http://127.0.0.1:1/x.mp4","liked":1}"""));
        Assert.False(run.Stories.liked);
    }

    [Fact]
    public void Unknown_ids_open_nothing_and_a_list_without_stories_empties_the_strip()
    {
        var run = Start();
        // An id that is not in the loaded list is ignored before the panel opens or sid changes.
        run.Stories.PlayStory("nope");
        Assert.False(run.Stories.viewPanel!.activeSelf);
        Assert.Equal("", run.Stories.sid);

        // A good reply without a stories field counts as an empty list, so both the strip and the
        // stored stories are cleared.
        run.Stories.OnStories(JSON.Parse("""{"code":200}"""));
        run.Step();
        Assert.Empty(Bubbles(run));
        Assert.Empty(run.Stories.stories);
    }
}
