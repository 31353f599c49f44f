/*
 * Exercises the feed, story and media routes of a server seeded by FeedServerFixture. Each test
 * signs up its own learner, posts with that uid and token, and reads the JSON replies; the media
 * test also follows the links found in them. The tests of a class share one server and store, so
 * likes and views left by one are seen by the others. Totals are therefore compared with a value
 * read at the start, while per-learner flags can be asserted outright.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Verbora.Server.Api;
using Verbora.Server.Tests.Infrastructure;

namespace Verbora.Server.Tests.Feed;

public abstract class FeedApiTests(FeedServerFixture fixture) : StoreTests(fixture)
{
    /// <summary>
    /// Hides the inherited member with the same object under its narrower type, which gives the
    /// tests PathOf.
    /// </summary>
    private new readonly FeedServerFixture server = fixture;

    private static List<JsonElement> Items(JsonElement reply, string member) => reply.GetProperty(member).EnumerateArray().ToList();

    [SkippableFact]
    public async Task The_feed_keeps_seed_order_and_each_mid_in_its_own_json_form()
    {
        var me = await server.SignUpAsync(ServerFixture.NewPhone());
        var reply = await server.PostAsync(FeedApi.FeedListPath, new { me.uid, me.token });

        Assert.Equal(200, reply.Code());
        var items = Items(reply, "motivations");
        // 17 and "17" are two items; the unknown kind, the escaping path and the repeated id are left out.
        Assert.Equal(["17", "\"17\"", "\"v-1\""], items.Select(i => i.GetProperty("mid").GetRawText()));
        // The kind is checked besides the raw text because a client must get back the type it was
        // seeded with, number or string.
        Assert.Equal([JsonValueKind.Number, JsonValueKind.String, JsonValueKind.String], items.Select(i => i.GetProperty("mid").ValueKind));
        Assert.Equal(["voice", "voice", "video"], items.Select(i => i.GetProperty("type").GetString()));
        // This date belongs to the first entry with mid 17. The later entry with the same mid has
        // an empty date, so the check also shows that the first one wins.
        Assert.Equal("۲ دی ۱۴۰۵", items[0].GetProperty("date").GetString());
        Assert.All(items, i => Assert.False(i.GetProperty("liked").GetBoolean()));
        // No test here likes a feed item, so zero holds in any test order.
        Assert.All(items, i => Assert.Equal(0, i.GetProperty("likes").GetInt32()));
        Assert.Equal(403, (await server.PostAsync(FeedApi.FeedListPath, new { me.uid, token = "wrong" })).Code());
    }

    [SkippableFact]
    public async Task Feed_and_story_media_are_served_by_signed_link_with_ranges()
    {
        var me = await server.SignUpAsync(ServerFixture.NewPhone());
        var feed = Items(await server.PostAsync(FeedApi.FeedListPath, new { me.uid, me.token }), "motivations");
        var voice = new Uri(feed[0].GetProperty("source").GetString()!);
        Assert.Equal(("http", "127.0.0.1"), (voice.Scheme, voice.Host));
        Assert.EndsWith("/voice-1.ogg", voice.AbsolutePath);

        using (var whole = await server.Http.GetAsync(voice))
        {
            Assert.Equal(HttpStatusCode.OK, whole.StatusCode);
            Assert.Equal("audio/ogg", whole.Content.Headers.ContentType?.MediaType);
            // Compared byte for byte with the seeded file, so a cut or altered download fails.
            Assert.Equal(File.ReadAllBytes(server.PathOf("feed/voice-1.ogg")), await whole.Content.ReadAsByteArrayAsync());
        }

        var story = Items(await server.PostAsync(FeedApi.StoryListPath, new { me.uid, me.token }), "stories")[0];
        using var request = new HttpRequestMessage(HttpMethod.Get, story.GetProperty("video-url").GetString());
        // Both ends of an HTTP range are inclusive, so 100 to 199 is 100 bytes, which matches the
        // AsSpan(100, 100) below.
        request.Headers.Range = new RangeHeaderValue(100, 199);
        using var part = await server.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.PartialContent, part.StatusCode);
        Assert.Equal(File.ReadAllBytes(server.PathOf("stories/story-a.mp4")).AsSpan(100, 100).ToArray(), await part.Content.ReadAsByteArrayAsync());

        using var icon = await server.Http.GetAsync(story.GetProperty("icon").GetString());
        Assert.Equal("image/png", icon.Content.Headers.ContentType?.MediaType);

        // Another file under the same signature, or no signature at all, is refused.
        var other = voice.ToString().Replace("voice-1.ogg", "voice-2.mp3");
        // Only the file name is swapped, and the signature stays as issued for voice-1.ogg. Both
        // voice-2.mp3 and outside.ogg exist in the content folder, so the refusals are not caused
        // by missing files.
        Assert.Equal(HttpStatusCode.Forbidden, (await server.Http.GetAsync(other)).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await server.Http.GetAsync(MediaApi.ContentPrefix + "outside.ogg")).StatusCode);
    }

    [SkippableFact]
    public async Task A_view_counts_once_per_learner_and_answers_with_the_address_to_play()
    {
        var me = await server.SignUpAsync(ServerFixture.NewPhone());
        var other = await server.SignUpAsync(ServerFixture.NewPhone());
        const string CountViews = "SELECT COUNT(*) FROM story_views WHERE sid = 'story-b'";
        // Another test also views story-b in this store, so the row count is taken first and
        // compared as a difference.
        var stored = (await server.QueryAsync<long>(CountViews)).Single();
        var before = Items(await server.PostAsync(FeedApi.StoryListPath, new { me.uid, me.token }), "stories");
        Assert.Equal(["story-a", "story-b"], before.Select(s => s.GetProperty("sid").GetString()));
        Assert.All(before, s => Assert.False(s.GetProperty("view").GetBoolean()));

        // The second view must succeed with the same answer and yet add no row, which the count at
        // the end confirms.
        for (var i = 0; i < 2; i++)
        {
            var view = await server.PostAsync(FeedApi.StoryViewPath, new { me.uid, me.token, sid = "story-b" });
            Assert.Equal(200, view.Code());
            Assert.Equal(JsonValueKind.False, view.GetProperty("liked").ValueKind);
            Assert.EndsWith("/stories/story-b.mp4", new Uri(view.GetProperty("video").GetString()!).AbsolutePath);
        }

        var mine = Items(await server.PostAsync(FeedApi.StoryListPath, new { me.uid, me.token }), "stories");
        Assert.Equal([false, true], mine.Select(s => s.GetProperty("view").GetBoolean()));
        var theirs = Items(await server.PostAsync(FeedApi.StoryListPath, new { other.uid, other.token }), "stories");
        // The other learner's flags stay false, so the view is stored per learner and not per
        // story.
        Assert.Equal([false, false], theirs.Select(s => s.GetProperty("view").GetBoolean()));
        Assert.Equal(stored + 1, (await server.QueryAsync<long>(CountViews)).Single());
    }

    [SkippableFact]
    public async Task A_like_counts_once_per_learner_and_the_view_reply_reports_it()
    {
        var me = await server.SignUpAsync(ServerFixture.NewPhone());
        var other = await server.SignUpAsync(ServerFixture.NewPhone());
        // Finds the story by its sid, so the count does not depend on list order; Single throws if
        // the story is missing or listed twice.
        int Likes(List<JsonElement> stories) => stories.Single(s => s.GetProperty("sid").GetString() == "story-a").GetProperty("likes").GetInt32();
        var start = Likes(Items(await server.PostAsync(FeedApi.StoryListPath, new { me.uid, me.token }), "stories"));

        // Three likes by one learner are all answered 200 but raise the total by one.
        for (var i = 0; i < 3; i++)
            Assert.Equal(200, (await server.PostAsync(FeedApi.StoryLikePath, new { me.uid, me.token, sid = "story-a" })).Code());
        Assert.Equal(start + 1, Likes(Items(await server.PostAsync(FeedApi.StoryListPath, new { me.uid, me.token }), "stories")));
        Assert.Equal(JsonValueKind.True, (await server.PostAsync(FeedApi.StoryViewPath, new { me.uid, me.token, sid = "story-a" })).GetProperty("liked").ValueKind);
        // At this point the total is already start + 1, yet this learner has not liked the story.
        // The flag thus speaks for the caller, not for the total.
        Assert.Equal(JsonValueKind.False, (await server.PostAsync(FeedApi.StoryViewPath, new { other.uid, other.token, sid = "story-a" })).GetProperty("liked").ValueKind);

        Assert.Equal(200, (await server.PostAsync(FeedApi.StoryLikePath, new { other.uid, other.token, sid = "story-a" })).Code());
        Assert.Equal(start + 2, Likes(Items(await server.PostAsync(FeedApi.StoryListPath, new { other.uid, other.token }), "stories")));
    }

    [SkippableTheory]
    [InlineData("/api/stories/view", "story-c", 404)]   // seeded without its video: not a story
    [InlineData("/api/stories/view", "../x", 404)]
    [InlineData("/api/stories/like", "nope", 404)]
    [InlineData("/api/stories/like", "", 404)]
    [InlineData("/api/stories/like", null, 404)]
    public async Task Unknown_stories_are_refused(string path, string? sid, int code)
    {
        var me = await server.SignUpAsync(ServerFixture.NewPhone());
        Assert.Equal(code, (await server.PostAsync(path, new { me.uid, me.token, sid })).Code());
        // Uses a sid that exists, so the 403 can come only from the wrong token and not from an
        // unknown story.
        Assert.Equal(403, (await server.PostAsync(path, new { me.uid, token = "x", sid = "story-a" })).Code());
    }

    /// <summary>
    /// The learner's uid and token are used again after the restart, so the test also needs the
    /// session to survive it.
    /// </summary>
    [SkippableFact]
    public async Task Likes_and_views_outlive_a_restart_that_seeds_again()
    {
        var me = await server.SignUpAsync(ServerFixture.NewPhone());
        await server.PostAsync(FeedApi.StoryViewPath, new { me.uid, me.token, sid = "story-b" });
        await server.PostAsync(FeedApi.StoryLikePath, new { me.uid, me.token, sid = "story-b" });

        // Restarts the server that the whole class shares; tests that run later talk to the
        // restarted one.
        await server.StopAsync();
        await server.StartAsync();

        var stories = Items(await server.PostAsync(FeedApi.StoryListPath, new { me.uid, me.token }), "stories");
        Assert.Equal(["story-a", "story-b"], stories.Select(s => s.GetProperty("sid").GetString()));
        // Index 1 is story-b, as the order asserted just above guarantees.
        Assert.True(stories[1].GetProperty("view").GetBoolean());
        Assert.Equal(JsonValueKind.True, (await server.PostAsync(FeedApi.StoryViewPath, new { me.uid, me.token, sid = "story-b" })).GetProperty("liked").ValueKind);
        // Still three entries, so seeding again neither duplicated the feed nor let in a rejected
        // one.
        Assert.Equal(3, Items(await server.PostAsync(FeedApi.FeedListPath, new { me.uid, me.token }), "motivations").Count);
    }
}

/// <summary>
/// The abstract base does not run by itself; xUnit runs the inherited tests once for each sealed
/// class, with that class's own fixture.
/// </summary>
public sealed class FeedApiOnSqlite(FeedServerFixture server) : FeedApiTests(server), IClassFixture<FeedServerFixture>;

public sealed class FeedApiOnPostgreSql(PostgreSqlFeedServerFixture server) : FeedApiTests(server), IClassFixture<PostgreSqlFeedServerFixture>;
