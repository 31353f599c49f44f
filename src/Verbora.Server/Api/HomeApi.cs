using Verbora.Server.Accounts;
using Verbora.Server.Api.Contracts;
using Verbora.Server.Api.Envelope;
using Verbora.Server.Courses;
using Verbora.Server.Progress;
using Verbora.Server.Sessions;

namespace Verbora.Server.Api;

/// <summary>The home screen: the learner's summary and the check before a practice.</summary>
internal static class HomeApi
{
    public const string SummaryPath = "/api/home/summary";
    public const string WatchedPath = "/api/home/watched";

    private static readonly IReadOnlyList<SummaryStage> StageList =
        LevelModel.Stages.Select(s => new SummaryStage(s.Stage.ToString(), s.MinLevel)).ToArray();

    public static IEndpointRouteBuilder MapHomeApi(this IEndpointRouteBuilder routes)
    {
        routes.MapPost(SummaryPath, Summary);
        routes.MapPost(WatchedPath, Watched);
        return routes;
    }

    private static async Task<IResult> Summary(
        CredentialsRequest request, SessionService sessions, AccountRepository accounts, ProgressService progress, CancellationToken cancellationToken)
    {
        var accountId = await sessions.VerifyAsync(request.Uid, request.Token, cancellationToken);
        var account = accountId is null ? null : await accounts.FindByIdAsync(accountId.Value, cancellationToken);
        if (account is null)
            return Reply.Status(ReplyCodes.SummarySessionRefused, ReplyTexts.SessionRefused);

        var (learner, penalty) = await progress.SettleAsync(account.Id, cancellationToken);
        var level = new SummaryLevel(
            learner.Level,
            learner.XpInLevel,
            LevelModel.XpForLevel(learner.Level),
            LevelModel.StageFor(learner.Level).ToString(),
            LevelModel.ProgressPercentToNextStage(learner.Level, learner.XpInLevel));
        var reply = new HomeSummaryReply(
            ReplyCodes.Ok,
            new SummaryUser(account.FullName, Profile: "", level),
            StageList,
            new SummaryPenalty(penalty.Levels, penalty.Days));
        return Reply.Data(reply, ServerJson.Context.HomeSummaryReply);
    }

    private static async Task<IResult> Watched(
        CredentialsRequest request, SessionService sessions, ProgressService progress, CourseRepository courses, CancellationToken cancellationToken)
    {
        var accountId = await sessions.VerifyAsync(request.Uid, request.Token, cancellationToken);
        if (accountId is null)
            return Reply.Status(ReplyCodes.SessionRefused, ReplyTexts.SessionRefused);

        // Read without settling idle days: a loss must be taken by the summary, which reports it.
        var learner = await progress.ReadAsync(accountId.Value, cancellationToken);
        var lesson = await courses.FindCurrentLessonAsync(learner.Level, cancellationToken);
        var needToWatch = lesson is not null && !await courses.HasWatchedAsync(accountId.Value, lesson.Cid, cancellationToken);
        return Reply.Data(
            new WatchedReply(ReplyCodes.Ok, needToWatch, lesson?.Cid ?? "", lesson?.CourseIndex ?? 0),
            ServerJson.Context.WatchedReply);
    }
}
