/*
 * Tests the endpoint that tells the app whether a lesson must be watched before practice. Each
 * step changes the courses, the learner's level or the watched mark through the server's learner
 * store and then asks again over HTTP. The sealed classes run the same tests on both stores.
 */
using Verbora.Server.Api;
using Verbora.Server.Tests.Infrastructure;

namespace Verbora.Server.Tests;

public abstract class WatchedCheckTests(ServerFixture fixture) : StoreTests(fixture)
{
    [SkippableFact]
    public async Task The_practice_asks_for_the_highest_opened_lesson_until_it_is_watched()
    {
        var phone = ServerFixture.NewPhone();
        var credentials = await server.SignUpAsync(phone);

        // Also asserts the 200, so each call below checks the status as well as the three values.
        async Task<(bool Need, string? Cid, int Index)> CheckAsync()
        {
            var reply = await server.PostAsync(HomeApi.WatchedPath, credentials);
            Assert.Equal(200, reply.Code());
            return (reply.GetProperty("need-to-watch").GetBoolean(), reply.GetProperty("cid").GetString(), reply.GetProperty("index").GetInt32());
        }

        // With no lesson to name, the reply carries an empty cid and index 0, not an error.
        Assert.Equal((false, "", 0), await CheckAsync());

        await server.Learners.UpsertCourseAsync("lesson-1", 1, "Free");
        await server.Learners.UpsertCourseAsync("lesson-3", 3, "Free");
        await server.Learners.UpsertCourseAsync("lesson-5", 5, "Elementary");
        await server.Learners.UpsertCourseAsync("summary-4", 4, "Free", "summery");
        // At level 4, lesson-5 is still closed and summary-4 is passed over for its type although
        // its index is 4, so lesson-3 is the highest that counts.
        await server.Learners.SetLevelAsync(phone, 4);
        Assert.Equal((true, "lesson-3", 3), await CheckAsync());

        await server.Learners.MarkWatchedAsync(phone, "lesson-3");
        // Watching clears only the flag; the lesson is still named.
        Assert.Equal((false, "lesson-3", 3), await CheckAsync());

        await server.Learners.SetLevelAsync(phone, 5);
        Assert.Equal((true, "lesson-5", 5), await CheckAsync());
    }

    [SkippableFact]
    public async Task The_check_refuses_credentials_that_do_not_belong_together()
    {
        var mine = await server.SignUpAsync(ServerFixture.NewPhone());
        var other = await server.SignUpAsync(ServerFixture.NewPhone());

        Assert.Equal(403, (await server.PostAsync(HomeApi.WatchedPath, new { mine.uid, other.token })).Code());
    }
}

public sealed class WatchedCheckOnSqlite(ServerFixture server) : WatchedCheckTests(server), IClassFixture<ServerFixture>;

public sealed class WatchedCheckOnPostgreSql(PostgreSqlServerFixture server) : WatchedCheckTests(server), IClassFixture<PostgreSqlServerFixture>;
