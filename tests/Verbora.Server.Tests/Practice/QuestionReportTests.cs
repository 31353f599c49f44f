/*
 * Checks the reporting of a question: the length limit on the reason, one kept report per learner
 * and question, and the refusal of unknown questions. Each test posts to the report path and then
 * reads the table directly, as the reply does not show what was stored.
 */
using Verbora.Server.Api;
using Verbora.Server.Tests.Infrastructure;

namespace Verbora.Server.Tests.Practice;

public abstract class QuestionReportTests(ServerFixture fixture) : StoreTests(fixture)
{
    [SkippableTheory]
    [InlineData(0, 200)]
    [InlineData(500, 200)]
    [InlineData(501, 422)]
    public async Task A_report_is_kept_up_to_500_characters(int length, int code)
    {
        var credentials = await server.SignUpAsync(ServerFixture.NewPhone());
        var cid = await PracticeLessons.AddAsync(server);
        // Persian letters and a surrogate pair: the limit counts UTF-16 code units, as the app does.
        var reason = string.Concat(Enumerable.Repeat("غلط😀", length)).Substring(0, length);

        // The repeated text is five code units long, three letters and one pair, so 500 ends after
        // a whole pair and 501 after a letter. No half pair is sent.
        var reply = await server.PostAsync(PracticeApi.ReportPath, new { credentials.uid, credentials.token, qid = cid + "-make", reason });

        Assert.Equal(code, reply.Code());
        var stored = await server.QueryAsync<string>("SELECT reason FROM question_reports WHERE qid = @qid", new { qid = cid + "-make" });
        // A refused reason leaves no row, not a shortened one.
        Assert.Equal(code == 200 ? [reason] : [], stored);
    }

    [SkippableFact]
    public async Task A_learner_reports_a_question_once_and_an_unknown_question_is_refused()
    {
        var credentials = await server.SignUpAsync(ServerFixture.NewPhone());
        var cid = await PracticeLessons.AddAsync(server);
        var qid = cid + "-match";

        Assert.Equal(200, (await server.PostAsync(PracticeApi.ReportPath, new { credentials.uid, credentials.token, qid, reason = "first" })).Code());
        // The repeat is answered with 200 like the first report, but the first reason stays.
        Assert.Equal(200, (await server.PostAsync(PracticeApi.ReportPath, new { credentials.uid, credentials.token, qid, reason = "second" })).Code());
        Assert.Equal(["first"], await server.QueryAsync<string>("SELECT reason FROM question_reports WHERE qid = @qid", new { qid }));

        Assert.Equal(404, (await server.PostAsync(PracticeApi.ReportPath, new { credentials.uid, credentials.token, qid = "no-such-question", reason = "" })).Code());
    }
}

public sealed class QuestionReportOnSqlite(ServerFixture server) : QuestionReportTests(server), IClassFixture<ServerFixture>;

public sealed class QuestionReportOnPostgreSql(PostgreSqlServerFixture server) : QuestionReportTests(server), IClassFixture<PostgreSqlServerFixture>;
