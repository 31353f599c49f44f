/*
 * Drives the finished-lesson report, the need-to-watch flag and the streak sync through the HTTP
 * API of a running server, once per store through the two sealed classes at the end. Each test
 * signs up its own learner, stores a lesson and compares reply codes or a short text built from
 * the reply. The tests of one class share a fixture, and with it the database and the fake clock,
 * so they rely on new phone numbers, and the streak test derives its start from wherever the clock
 * stands.
 */
using Verbora.Server.Api;
using Verbora.Server.Tests.Infrastructure;

namespace Verbora.Server.Tests;

/// <summary>The finished-lesson report and the day streak, with days in Tehran (each case starts at noon there).</summary>
public abstract class LessonResultAndStreakTests(ServerFixture fixture) : StoreTests(fixture)
{
    /// <summary>
    /// The phone comes back beside the credentials because the SQL in the tests finds the account
    /// by its number.
    /// </summary>
    private async Task<(string Phone, Credentials Credentials)> LearnerWithLessonAsync(string cid)
    {
        var phone = ServerFixture.NewPhone();
        var credentials = await server.SignUpAsync(phone);
        await server.Learners.UpsertCourseAsync(cid, 1, "Free");
        return (phone, credentials);
    }

    /// <summary>
    /// Returns the code inside the reply body: a refusal such as 404 still travels as HTTP 200,
    /// which PostAsync asserts.
    /// </summary>
    private async Task<int> FinishAsync(Credentials c, string cid) =>
        (await server.PostAsync(LessonApi.SubmitResultPath, new { c.uid, c.token, cid })).Code();

    /// <summary>
    /// Folds the status and both counts into one text such as "new-streak 0&gt;1", the form written
    /// after "sync=" in the steps, so one comparison covers all three.
    /// </summary>
    private async Task<string> SyncAsync(Credentials c)
    {
        var reply = await server.PostAsync(LessonApi.SyncStreaksPath, c);
        Assert.Equal(200, reply.Code());
        return $"{reply.GetProperty("status").GetString()} {reply.GetProperty("old_streak").GetInt32()}>{reply.GetProperty("new_streak").GetInt32()}";
    }

    [SkippableFact]
    public async Task A_finished_lesson_is_recorded_once_a_day_and_counts_as_watched()
    {
        var cid = "lesson-r" + Guid.NewGuid().ToString("N")[..6];
        var (phone, me) = await LearnerWithLessonAsync(cid);
        var watched = await server.PostAsync(HomeApi.WatchedPath, me);
        Assert.True(watched.GetProperty("need-to-watch").GetBoolean());

        Assert.Equal(200, await FinishAsync(me, cid));
        Assert.Equal(200, await FinishAsync(me, cid));   // a retried report is accepted and not counted again

        Assert.False((await server.PostAsync(HomeApi.WatchedPath, me)).GetProperty("need-to-watch").GetBoolean());
        // Both reports were answered 200, so only the row count shows that the second stored
        // nothing.
        Assert.Equal([1L], await server.QueryAsync<long>(
            "SELECT COUNT(*) FROM course_results r JOIN accounts a ON a.id = r.account_id WHERE a.phone_number = @phone AND r.cid = @cid", new { phone, cid }));
    }

    [SkippableTheory]
    [InlineData("no-such-lesson", 404)]
    [InlineData("../etc/passwd", 404)]
    [InlineData("", 404)]
    public async Task A_report_for_no_lesson_is_refused(string cid, int code)
    {
        // Learner and credentials are valid here, which leaves the cid as the reason for the 404.
        var (_, me) = await LearnerWithLessonAsync("lesson-x");
        Assert.Equal(code, await FinishAsync(me, cid));
    }

    [SkippableFact]
    public async Task Reports_and_syncs_need_credentials_that_belong_together()
    {
        var (_, me) = await LearnerWithLessonAsync("lesson-y");
        var other = await server.SignUpAsync(ServerFixture.NewPhone());
        // Each half is genuine but from a different account, and the lesson exists, so the 403
        // comes from the pairing.
        Assert.Equal(403, (await server.PostAsync(LessonApi.SubmitResultPath, new { me.uid, other.token, cid = "lesson-y" })).Code());
        Assert.Equal(403, (await server.PostAsync(LessonApi.SyncStreaksPath, new { me.uid, other.token })).Code());
    }

    // Steps, each a clock move in hours from the fixture's start (noon in Tehran, 08:30 UTC) and what happens:
    // "+H finish" reports the lesson, "+H practice" stores a practice submission, "+H sync=EXPECTED" syncs.
    // Tehran's midnight falls 12 h after noon.
    [SkippableTheory]
    [InlineData("+0 sync=same-streak 0>0")]                                                    // nothing done today
    [InlineData("+0 finish|+0 sync=new-streak 0>1|+0 sync=same-streak 1>1")]                   // once a day
    [InlineData("+11.8 finish|+11.8 sync=new-streak 0>1|+12.2 finish|+12.2 sync=new-streak 1>2")] // 23:48 and 00:12: two days
    [InlineData("+0 finish|+0 sync=new-streak 0>1|+24 sync=same-streak 1>1|+24 finish|+24 sync=new-streak 1>2")]
    [InlineData("+0 finish|+0 sync=new-streak 0>1|+48 sync=same-streak 0>0|+48 finish|+48 sync=new-streak 0>1")] // a missed day resets
    [InlineData("+0 practice|+0 sync=new-streak 0>1|+24 practice|+24 sync=new-streak 1>2")]     // a practice counts too
    public async Task The_streak_counts_active_days_in_the_school_time_zone(string steps)
    {
        var cid = "lesson-s" + Guid.NewGuid().ToString("N")[..6];
        var (phone, me) = await LearnerWithLessonAsync(cid);
        // The clock only moves forward: start at the next noon in Tehran (08:30 UTC) from wherever it stands.
        var now = server.Clock.GetUtcNow();
        // A clock left at 20:42 UTC by a "+12.2" step is past 08:30, so the next case starts a day
        // later; one standing at exactly 08:30 stays.
        var noon = new DateTimeOffset(now.Year, now.Month, now.Day, 8, 30, 0, TimeSpan.Zero);
        if (noon < now) noon = noon.AddDays(1);
        foreach (var step in steps.Split('|'))
        {
            // Splitting into at most two parts keeps the space inside the expectation: "+24
            // sync=new-streak 1>2" gives "+24" and "sync=new-streak 1>2".
            var parts = step.Split(' ', 2);
            var at = noon.AddHours(double.Parse(parts[0][1..], System.Globalization.CultureInfo.InvariantCulture));
            // Steps at the same hour leave the clock alone; hours must not decrease within a case,
            // as the fake clock cannot go back.
            if (at > server.Clock.GetUtcNow()) server.Clock.SetUtcNow(at);
            var action = parts[1];
            // A practice is inserted straight into the table, stamped with the fake clock so that
            // it falls on the step's day.
            if (action == "finish") Assert.Equal(200, await FinishAsync(me, cid));
            else if (action == "practice")
                await server.QueryAsync<int>(
                    """
                    INSERT INTO practice_submissions (submission_id, account_id, cid, score, corrects, incorrects, submitted_at)
                    SELECT @id, id, @cid, 10, 1, 0, @now FROM accounts WHERE phone_number = @phone
                    """,
                    new { id = Guid.NewGuid().ToString("N"), cid, phone, now = server.Clock.GetUtcNow().ToUnixTimeMilliseconds() });
            else Assert.Equal(action["sync=".Length..], await SyncAsync(me));
        }
    }
}

public sealed class LessonResultAndStreakOnSqlite(ServerFixture server) : LessonResultAndStreakTests(server), IClassFixture<ServerFixture>;

public sealed class LessonResultAndStreakOnPostgreSql(PostgreSqlServerFixture server) : LessonResultAndStreakTests(server), IClassFixture<PostgreSqlServerFixture>;
