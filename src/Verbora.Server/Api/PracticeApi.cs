/*
 * Issues a practice set, takes in its results and accepts reports about questions. The rules live
 * in PracticeService; the handlers replace missing request fields with empty values, call it once
 * and translate its outcome into a reply code and text. Questions are reshaped by ToItem, so that
 * each type carries only its own fields.
 */
using Verbora.Server.Api.Contracts;
using Verbora.Server.Api.Envelope;
using Verbora.Server.Api.Sessions;
using Verbora.Server.Practice;

namespace Verbora.Server.Api;

/// <summary>The practice quiz: its question set, the submitted results and reports of faulty questions.</summary>
internal static class PracticeApi
{
    public const string QuestionsPath = "/api/practice/questions";
    public const string SubmitPath = "/api/practice/submit";
    public const string ReportPath = "/api/questions/report-question";

    public static IEndpointRouteBuilder MapPracticeApi(this IEndpointRouteBuilder routes)
    {
        var session = routes.MapSessionGroup();
        session.MapPost(QuestionsPath, Questions);
        session.MapPost(SubmitPath, Submit);
        session.MapPost(ReportPath, Report);
        return routes;
    }

    private static async Task<IResult> Questions(
        CredentialsRequest request, VerifiedAccount account, PracticeService practice, CancellationToken cancellationToken)
    {
        // Null means there is nothing to practise yet, which is an ordinary answer with its own
        // code and not a failure.
        var set = await practice.IssueSetAsync(account.Id, cancellationToken);
        if (set is null)
            return Reply.Status(ReplyCodes.NothingToPractise, ReplyTexts.NothingToPractise);
        return Reply.Data(new PracticeSetReply(ReplyCodes.Ok, set.Select(ToItem).ToList()), ServerJson.Context.PracticeSetReply);
    }

    private static async Task<IResult> Submit(
        SubmitPracticeRequest request, VerifiedAccount account, PracticeService practice, CancellationToken cancellationToken)
    {
        // A missing list becomes an empty one and missing fields become empty strings, so the
        // service deals with incomplete input by its own rules and not with nulls.
        var logs = (request.Logs ?? []).Select(l => new LoggedAnswer(l.Qid ?? "", l.Cid ?? "", l.Answer ?? "")).ToList();
        var outcome = await practice.SubmitAsync(account.Id, request.SubmissionId ?? "", request.Score, logs, cancellationToken);
        // The two refusals are tested before Verdict so that each keeps its own text; a missing
        // verdict would otherwise be answered as an invalid practice. Both share the code
        // SubmissionRefused.
        if (outcome.IsOtherAccount)
            return Reply.Status(ReplyCodes.SubmissionRefused, ReplyTexts.InvalidRequest);
        if (outcome.IsAlreadyPractised)
            return Reply.Status(ReplyCodes.SubmissionRefused, ReplyTexts.AlreadyPractised);
        // Neither refused nor judged: the submission itself was not accepted, which is reported as
        // InvalidRequest.
        if (outcome.Verdict is not { } verdict)
            return Reply.Status(ReplyCodes.InvalidRequest, ReplyTexts.InvalidPractice);
        // The figures come from the service's verdict, not from request.Score, so the client
        // should show these even where they differ from what it sent.
        return Reply.Data(new PracticeResultReply(ReplyCodes.Ok, verdict.Score, verdict.Corrects, verdict.Incorrects), ServerJson.Context.PracticeResultReply);
    }

    /// <summary>
    /// Only a text that is too long or an unknown question is turned down; any other outcome falls
    /// to the thanks, so a new ReportOutcome would too unless it gets an arm.
    /// </summary>
    private static async Task<IResult> Report(
        ReportQuestionRequest request, VerifiedAccount account, PracticeService practice, CancellationToken cancellationToken) =>
        await practice.ReportAsync(account.Id, request.Qid ?? "", request.Reason ?? "", cancellationToken) switch
        {
            ReportOutcome.TooLong => Reply.Status(ReplyCodes.InvalidRequest, ReplyTexts.ReportTooLong),
            ReportOutcome.UnknownQuestion => Reply.Status(ReplyCodes.UnknownQuestion, ReplyTexts.UnknownQuestion),
            // A second report of the same question is thanked for like the first; only the first is kept.
            _ => Reply.Status(ReplyCodes.Ok, ReplyTexts.ReportThanks),
        };

    /// <summary>
    /// Fields of other types are left unset: a MatchWords item has its two word lists but no
    /// Options. Any type not named here is sent with Answers and Options, so a new type with other
    /// fields needs its own arm.
    /// </summary>
    private static PracticeQuestionItem ToItem(PracticeQuestion q) => q.Type switch
    {
        PracticeQuestion.MatchWords => new() { Qid = q.Qid, Cid = q.Cid, Type = q.Type, Question = q.Question, LeftWords = q.LeftWords, RightWords = q.RightWords },
        PracticeQuestion.ChooseSentence => new() { Qid = q.Qid, Cid = q.Cid, Type = q.Type, Question = q.Question, Sentences = q.Sentences, CorrectIndex = q.CorrectIndex },
        _ => new() { Qid = q.Qid, Cid = q.Cid, Type = q.Type, Question = q.Question, Answers = q.Answers, Options = q.Options },
    };
}
