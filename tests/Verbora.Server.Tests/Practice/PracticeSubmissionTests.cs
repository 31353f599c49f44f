/*
 * Checks how a practice log is judged and rewarded: the server works out the verdict from the
 * answers, pays experience once for a lesson, and refuses logs that do not fit the issued
 * questions. Each test starts with IssuedAsync, which brings a new learner to the point where a
 * set has been handed out, and then posts logs through SubmitAsync. The learner's experience is
 * read back afterwards, since a reply code alone would not show a double payment. Two subclasses
 * run the same tests, one for each fixture.
 */
using Verbora.Server.Api;
using Verbora.Server.Tests.Infrastructure;
using static Verbora.Server.Tests.Practice.PracticeLessons;

namespace Verbora.Server.Tests.Practice;

public abstract class PracticeSubmissionTests(ServerFixture fixture) : StoreTests(fixture)
{
    /// <summary>
    /// The order matters: the lesson must exist before it is watched, and be watched before it can
    /// be fetched. The fetch is what issues the questions, and a log is accepted for issued
    /// questions only.
    /// </summary>
    private async Task<(string Phone, Credentials Credentials, string Cid)> IssuedAsync()
    {
        var phone = ServerFixture.NewPhone();
        var credentials = await server.SignUpAsync(phone);
        var cid = await AddAsync(server);
        await server.Learners.MarkWatchedAsync(phone, cid);
        Assert.Equal(200, (await server.PostAsync(PracticeApi.QuestionsPath, credentials)).Code());
        return (phone, credentials, cid);
    }

    /// <summary>
    /// The score is passed separately from the log so that a test can claim one that the answers do
    /// not support.
    /// </summary>
    private Task<System.Text.Json.JsonElement> SubmitAsync(Credentials credentials, string submissionId, int score, object[] logs) =>
        server.PostAsync(PracticeApi.SubmitPath, new { submissionId, credentials.uid, credentials.token, score, logs });

    [SkippableFact]
    public async Task A_tampered_score_and_flags_are_worked_out_again_from_the_answers()
    {
        var (phone, credentials, cid) = await IssuedAsync();
        object[] logs =
        [
            // Claimed right, but not the right sentence: a wrong entry.
            Entry(true, cid + "-choose", cid, "Ali is a doctor."),
            Entry(false, cid + "-match", cid, "دوست"),
            Entry(true, cid + "-match", cid, "All word pairs matched"),
            // Claimed wrong, but it is the accepted answer in other letter case: right at the first try.
            Entry(false, cid + "-make", cid, "iliveinnewyork."),
            Entry(true, cid + "-choose", cid, "Ali is my friend."),
        ];

        var reply = await SubmitAsync(credentials, Guid.NewGuid().ToString(), score: 999, logs);

        Assert.Equal(200, reply.Code());
        // All three questions are right in the end, which gives 3, and each of the two wrong
        // entries costs 3, so the result is 3 - 6 = -3. The claimed 999 plays no part, and a score
        // may fall below zero.
        Assert.Equal(3 - 2 * 3, reply.GetProperty("score").GetInt32());
        // The make question alone was right at its first entry. The other two were answered right
        // later, which helps the score but neither this count nor the experience.
        Assert.Equal(1, reply.GetProperty("corrects").GetInt32());
        Assert.Equal(2, reply.GetProperty("incorrects").GetInt32());
        // 10 experience per question right at the first try.
        Assert.Equal(10, (await server.Learners.FindAsync(phone))!.XpInLevel);
    }

    [SkippableFact]
    public async Task The_same_submission_id_counts_once_and_returns_the_stored_verdict()
    {
        var (phone, credentials, cid) = await IssuedAsync();
        var id = Guid.NewGuid().ToString();

        var replies = new List<System.Text.Json.JsonElement>();
        for (var attempt = 0; attempt < 3; attempt++)
            replies.Add(await SubmitAsync(credentials, id, 3, RightLog(cid)));

        // The tuple holds code, score, corrects and incorrects; the repeats must match the first
        // reply in all four.
        Assert.All(replies, r => Assert.Equal((200, 3, 3, 0),
            (r.Code(), r.GetProperty("score").GetInt32(), r.GetProperty("corrects").GetInt32(), r.GetProperty("incorrects").GetInt32())));
        // Three questions at 10 each, paid once: 30, not 90.
        Assert.Equal(30, (await server.Learners.FindAsync(phone))!.XpInLevel);
        Assert.Single(await server.QueryAsync<string>("SELECT submission_id FROM practice_submissions WHERE submission_id = @id", new { id }));
    }

    [SkippableFact]
    public async Task Experience_carries_over_into_the_next_level()
    {
        var (phone, credentials, cid) = await IssuedAsync();
        // From 95 the 30 earned make 125. Going from level 1 to level 2 uses up 100 of them, and
        // 25 are left in the new level.
        await server.Learners.SetLevelAsync(phone, 1, 95);

        Assert.Equal(200, (await SubmitAsync(credentials, Guid.NewGuid().ToString(), 3, RightLog(cid))).Code());

        var learner = (await server.Learners.FindAsync(phone))!;
        Assert.Equal((2, 25), (learner.Level, learner.XpInLevel));
    }

    [SkippableFact]
    public async Task Another_learners_submission_id_is_refused_and_changes_nothing()
    {
        // The second learner has an issued lesson and a right log too, so the id already taken by
        // the first is the one thing that can cause the refusal.
        var (_, mine, cid) = await IssuedAsync();
        var (otherPhone, other, otherCid) = await IssuedAsync();
        var id = Guid.NewGuid().ToString();
        Assert.Equal(200, (await SubmitAsync(mine, id, 3, RightLog(cid))).Code());

        Assert.Equal(409, (await SubmitAsync(other, id, 3, RightLog(otherCid))).Code());
        Assert.Equal(0, (await server.Learners.FindAsync(otherPhone))!.XpInLevel);
    }

    [Fact]
    public async Task A_second_practice_of_the_same_lesson_under_a_new_id_earns_nothing()
    {
        var (phone, credentials, cid) = await IssuedAsync();
        Assert.Equal(200, (await SubmitAsync(credentials, Guid.NewGuid().ToString(), 3, RightLog(cid))).Code());

        // The id is new, so this is no retry to be answered with the stored verdict; the lesson
        // itself has already been paid for.
        Assert.Equal(409, (await SubmitAsync(credentials, Guid.NewGuid().ToString(), 3, RightLog(cid))).Code());
        Assert.Equal(30, (await server.Learners.FindAsync(phone))!.XpInLevel);
    }

    [SkippableFact]
    public async Task Two_practices_of_one_lesson_sent_at_once_earn_once()
    {
        var (phone, credentials, cid) = await IssuedAsync();

        // All four requests are started before any is awaited, each under its own id. Which one
        // wins is open, so the replies are counted rather than checked by position.
        var replies = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => SubmitAsync(credentials, Guid.NewGuid().ToString(), 3, RightLog(cid))));

        Assert.Equal(1, replies.Count(r => r.Code() == 200));
        Assert.Equal(3, replies.Count(r => r.Code() == 409));
        Assert.Equal(30, (await server.Learners.FindAsync(phone))!.XpInLevel);
    }

    [SkippableFact]
    public async Task Retries_of_one_submission_sent_while_it_is_judged_all_get_its_result()
    {
        var (phone, credentials, cid) = await IssuedAsync();
        var id = Guid.NewGuid().ToString();

        // Here the id is shared, so the five that lose the race are retries and must get the
        // winner's result with code 200, not the 409 of a rival practice.
        var replies = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => SubmitAsync(credentials, id, 3, RightLog(cid))));

        Assert.All(replies, r => Assert.Equal(200, r.Code()));
        Assert.All(replies, r => Assert.Equal(3, r.GetProperty("score").GetInt32()));
        Assert.Equal(30, (await server.Learners.FindAsync(phone))!.XpInLevel);
    }

    public static TheoryData<string> UnacceptableLogs => new() { "not issued", "other lesson", "again after right", "empty", "no id" };

    [SkippableTheory]
    [MemberData(nameof(UnacceptableLogs))]
    public async Task A_log_outside_the_issued_set_is_refused_without_experience(string fault)
    {
        // The second lesson is stored but never watched or fetched by this learner, so its
        // questions exist without having been issued.
        var (phone, credentials, cid) = await IssuedAsync();
        var notIssued = await AddAsync(server);
        // "other lesson" pairs an issued question with the wrong lesson id, and "again after
        // right" adds one more entry for a question already solved. The last arm serves "no id",
        // whose log is right in itself.
        var (id, logs) = fault switch
        {
            "not issued" => (Guid.NewGuid().ToString(), RightLog(notIssued)),
            "other lesson" => (Guid.NewGuid().ToString(), [Entry(true, cid + "-match", notIssued, "All word pairs matched")]),
            "again after right" => (Guid.NewGuid().ToString(), [.. RightLog(cid), Entry(true, cid + "-make", cid, "IliveinNewYork.")]),
            "empty" => (Guid.NewGuid().ToString(), []),
            _ => ("", RightLog(cid)),
        };

        // The claimed score is that of a perfect practice, yet the refusal must leave the
        // experience at zero.
        Assert.Equal(422, (await SubmitAsync(credentials, id, 3, logs)).Code());
        Assert.Equal(0, (await server.Learners.FindAsync(phone))!.XpInLevel);
    }
}

/// <summary>
/// The tests share one server and store per class, so they lean on the new learners and lessons
/// from IssuedAsync.
/// </summary>
public sealed class PracticeSubmissionOnSqlite(ServerFixture server) : PracticeSubmissionTests(server), IClassFixture<ServerFixture>;

public sealed class PracticeSubmissionOnPostgreSql(PostgreSqlServerFixture server) : PracticeSubmissionTests(server), IClassFixture<PostgreSqlServerFixture>;
