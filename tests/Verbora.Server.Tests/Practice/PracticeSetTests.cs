/*
 * Checks which practice questions a learner is handed, in what shape, and which questions the
 * store will not take. The tests are written once in the abstract class and run twice, through one
 * subclass for each fixture at the end. Most of them sign up a new learner, add a lesson through
 * PracticeLessons, mark it watched and then call the practice paths over HTTP; a lesson has to be
 * watched before a set can be fetched. The store test skips HTTP and calls the repository
 * directly.
 */
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Verbora.Server.Api;
using Verbora.Server.Practice;
using Verbora.Server.Tests.Infrastructure;

namespace Verbora.Server.Tests.Practice;

public abstract class PracticeSetTests(ServerFixture fixture) : StoreTests(fixture)
{
    [SkippableFact]
    public async Task The_set_is_the_last_watched_lesson_not_yet_practised_and_a_clear_code_when_none_is_left()
    {
        var phone = ServerFixture.NewPhone();
        var credentials = await server.SignUpAsync(phone);
        // A learner who has watched nothing has no set to get, so this must come before the first
        // MarkWatchedAsync.
        Assert.Equal(404, (await server.PostAsync(PracticeApi.QuestionsPath, credentials)).Code());

        var first = await PracticeLessons.AddAsync(server);
        var second = await PracticeLessons.AddAsync(server);
        await server.Learners.MarkWatchedAsync(phone, first);
        // The two watch times must differ, or "last watched" would not decide between the lessons.
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        await server.Learners.MarkWatchedAsync(phone, second);

        var set = await server.PostAsync(PracticeApi.QuestionsPath, credentials);
        Assert.Equal(200, set.Code());
        // The newer lesson wins, and its questions come in the order in which they were stored.
        Assert.Equal([second + "-match", second + "-choose", second + "-make"], Qids(set));

        // A judged submission makes the second lesson count as practised, so the next fetch falls
        // back to the first one.
        var submitted = await server.PostAsync(PracticeApi.SubmitPath, new
        {
            submissionId = Guid.NewGuid().ToString(), credentials.uid, credentials.token, score = 3, logs = PracticeLessons.RightLog(second),
        });
        Assert.Equal(200, submitted.Code());
        Assert.Equal(first + "-match", Qids(await server.PostAsync(PracticeApi.QuestionsPath, credentials))[0]);

        // The reply is not looked at here; if this submission failed, the first lesson would still
        // be offered and the 404 below would not come.
        await server.PostAsync(PracticeApi.SubmitPath, new
        {
            submissionId = Guid.NewGuid().ToString(), credentials.uid, credentials.token, score = 3, logs = PracticeLessons.RightLog(first),
        });
        var none = await server.PostAsync(PracticeApi.QuestionsPath, credentials);
        Assert.Equal(404, none.Code());
        Assert.False(string.IsNullOrEmpty(none.Respond()));
    }

    [SkippableFact]
    public async Task Each_question_carries_the_members_of_its_kind_only_and_reported_ones_are_left_out()
    {
        var phone = ServerFixture.NewPhone();
        var credentials = await server.SignUpAsync(phone);
        var cid = await PracticeLessons.AddAsync(server);
        await server.Learners.MarkWatchedAsync(phone, cid);

        var questions = (await server.PostAsync(PracticeApi.QuestionsPath, credentials)).GetProperty("questions").EnumerateArray().ToList();
        // EnumerateObject keeps the order of the JSON text, so these checks fix the order of the
        // members as well as the absence of those belonging to another kind, even as nulls.
        string[] Members(JsonElement q) => q.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(["qid", "cid", "type", "question", "leftWords", "rightWords"], Members(questions[0]));
        Assert.Equal(["qid", "cid", "type", "question", "sentences", "correctIndex"], Members(questions[1]));
        Assert.Equal(["qid", "cid", "type", "question", "answers", "options"], Members(questions[2]));
        Assert.Equal("New in live York. I", questions[2].GetProperty("options").GetString());
        Assert.Equal(cid, questions[2].GetProperty("cid").GetString());

        // The report takes the question out of this learner's next set, while the other two keep
        // their order.
        Assert.Equal(200, (await server.PostAsync(PracticeApi.ReportPath, new { credentials.uid, credentials.token, qid = cid + "-choose", reason = "" })).Code());
        Assert.Equal([cid + "-match", cid + "-make"], Qids(await server.PostAsync(PracticeApi.QuestionsPath, credentials)));
    }

    [SkippableFact]
    public async Task Credentials_that_do_not_belong_together_are_refused_on_every_practice_path()
    {
        var mine = await server.SignUpAsync(ServerFixture.NewPhone());
        var other = await server.SignUpAsync(ServerFixture.NewPhone());
        // Both halves are real but come from two accounts. The bodies lack the other members that
        // submitting and reporting use, so 403 also shows that the credentials are judged before
        // the rest.
        foreach (var path in new[] { PracticeApi.QuestionsPath, PracticeApi.SubmitPath, PracticeApi.ReportPath })
            Assert.Equal(403, (await server.PostAsync(path, new { mine.uid, other.token })).Code());
    }

    /// <summary>
    /// Each question has a single fault and is otherwise answerable, so a refusal can be pinned on
    /// that fault. With two sentences, for example, the valid indexes are 0 and 1, so 2 is refused.
    /// "Match_Words" has sound word lists, so its spelling alone must be enough to refuse it.
    /// </summary>
    private static readonly Dictionary<string, PracticeQuestion> Unanswerable = new()
    {
        ["no accepted answer"] = new() { Qid = "q", Cid = "c", Type = PracticeQuestion.MakeSentence, Answers = [], Options = "a b" },
        ["accepted answer of spaces"] = new() { Qid = "q", Cid = "c", Type = PracticeQuestion.MakeSentence, Answers = ["  "], Options = "a b" },
        ["no options"] = new() { Qid = "q", Cid = "c", Type = PracticeQuestion.MakeSentence, Answers = ["a b"], Options = " " },
        ["index past the sentences"] = new() { Qid = "q", Cid = "c", Type = PracticeQuestion.ChooseSentence, Sentences = ["a", "b"], CorrectIndex = 2 },
        ["negative index"] = new() { Qid = "q", Cid = "c", Type = PracticeQuestion.ChooseSentence, Sentences = ["a"], CorrectIndex = -1 },
        ["no sentences"] = new() { Qid = "q", Cid = "c", Type = PracticeQuestion.ChooseSentence, Sentences = [], CorrectIndex = 0 },
        ["fewer right words than left"] = new() { Qid = "q", Cid = "c", Type = PracticeQuestion.MatchWords, LeftWords = ["a", "b"], RightWords = ["x"] },
        ["no left words"] = new() { Qid = "q", Cid = "c", Type = PracticeQuestion.MatchWords, LeftWords = [], RightWords = ["x"] },
        ["unknown type"] = new() { Qid = "q", Cid = "c", Type = "Match_Words", LeftWords = ["a"], RightWords = ["x"] },
    };

    /// <summary>
    /// The cases are passed by name because a string is easy for the test runner to list; the test
    /// looks the question up again by that key.
    /// </summary>
    public static TheoryData<string> UnanswerableCases => new(Unanswerable.Keys);

    [SkippableTheory]
    [MemberData(nameof(UnanswerableCases))]
    public async Task The_store_refuses_a_question_that_could_never_be_answered_right(string fault)
    {
        var repository = server.Server.Services.GetRequiredService<QuestionRepository>();
        // A new lesson id for each case keeps the final emptiness check free of rows from other
        // cases.
        var cid = "refused-" + Guid.NewGuid().ToString("N");
        var sound = PracticeLessons.Questions(cid)[0];
        // The sound question goes first, so the empty result below proves that a refused list is
        // dropped whole, not stored up to the bad question.
        await Assert.ThrowsAsync<ArgumentException>(() =>
            repository.ReplaceCourseAsync(cid, [sound, Unanswerable[fault] with { Cid = cid }], CancellationToken.None));
        Assert.Empty(await repository.ForCourseAsync(cid, CancellationToken.None));
    }

    /// <summary>
    /// Throws if the reply has no questions, so a refused fetch fails the test here.
    /// </summary>
    private static string[] Qids(JsonElement set) =>
        set.GetProperty("questions").EnumerateArray().Select(q => q.GetProperty("qid").GetString()!).ToArray();
}

/// <summary>
/// The class fixture is one server for all tests of the class, which is why they use new phones and
/// lesson ids.
/// </summary>
public sealed class PracticeSetOnSqlite(ServerFixture server) : PracticeSetTests(server), IClassFixture<ServerFixture>;

public sealed class PracticeSetOnPostgreSql(PostgreSqlServerFixture server) : PracticeSetTests(server), IClassFixture<PostgreSqlServerFixture>;
