/*
 * Answers the two calls of the home screen. Summary reads the learner's row, settles progress and
 * reports the level together with any loss for idle days; Watched tells whether the current lesson
 * must still be seen before a practice. Only Summary settles, so a loss is not taken silently by
 * the other call.
 */
using Verbora.Server.Accounts;
using Verbora.Server.Api.Contracts;
using Verbora.Server.Api.Envelope;
using Verbora.Server.Courses;
using Verbora.Server.Progress;
using Verbora.Server.Api.Sessions;

namespace Verbora.Server.Api;

/// <summary>The home screen: the learner's summary and the check before a practice.</summary>
internal static class HomeApi
{
    public const string SummaryPath = "/api/home/summary";
    public const string WatchedPath = "/api/home/watched";

    /// <summary>
    /// Computed once, when the class is first used, and shared by every summary reply, as the
    /// stages do not depend on the learner.
    /// </summary>
    private static readonly IReadOnlyList<SummaryStage> StageList =
        LevelModel.Stages.Select(s => new SummaryStage(s.Stage.ToString(), s.MinLevel)).ToArray();

    public static IEndpointRouteBuilder MapHomeApi(this IEndpointRouteBuilder routes)
    {
        var session = routes.MapSessionGroup();
        // This route refuses a session with a code of its own. The handler uses the same code for
        // a missing row, so the client sees one kind of refusal.
        session.MapPost(SummaryPath, Summary).RefusesSessionWith(ReplyCodes.SummarySessionRefused);
        session.MapPost(WatchedPath, Watched);
        return routes;
    }

    internal readonly record struct SummaryServices(HomeSummaryReader Reader, ProgressService Progress);

    internal readonly record struct WatchedServices(ProgressService Progress, CourseRepository Courses);

    private static async Task<IResult> Summary(
        CredentialsRequest request, VerifiedAccount verified, HttpContext context, [AsParameters] SummaryServices services, CancellationToken cancellationToken)
    {
        var row = await services.Reader.ReadAsync(verified.Id, cancellationToken);
        // A verified account can still have no row to read; the client is then told to sign in
        // again.
        if (row is null)
            return Reply.Status(ReplyCodes.SummarySessionRefused, ReplyTexts.SessionRefused);

        // One read in the usual case; a learner without progress yet, or with idle levels due, is settled (a write).
        var (learner, penalty) = await services.Progress.SettleAsync(verified.Id, row.Progress(verified.Id), cancellationToken);
        // Built from the settled learner, not from row, so that the level shown already includes
        // the penalty reported beside it.
        var level = new SummaryLevel(
            learner.Level,
            learner.XpInLevel,
            LevelModel.XpForLevel(learner.Level),
            LevelModel.StageFor(learner.Level).ToString(),
            LevelModel.ProgressPercentToNextStage(learner.Level, learner.XpInLevel));
        var reply = new HomeSummaryReply(
            ReplyCodes.Ok,
            new SummaryUser(row.FullName, ProfileApi.PictureAddress(context, row.PictureId), level),
            StageList,
            new SummaryPenalty(penalty.Levels, penalty.Days));
        return Reply.Data(reply, ServerJson.Context.HomeSummaryReply);
    }

    private static async Task<IResult> Watched(
        CredentialsRequest request, VerifiedAccount account, [AsParameters] WatchedServices services, CancellationToken cancellationToken)
    {
        // Read without settling idle days: a loss must be taken by the summary, which reports it.
        var learner = await services.Progress.ReadAsync(account.Id, cancellationToken);
        // The current lesson follows from the level as stored, which may be higher than the one
        // the next summary settles on.
        var lesson = await services.Courses.FindCurrentLessonAsync(learner.Level, cancellationToken);
        // With no lesson at this level the watched lookup is skipped and the answer is false, with
        // an empty cid and index 0, so the learner is not held back from practising.
        var needToWatch = lesson is not null && !await services.Courses.HasWatchedAsync(account.Id, lesson.Cid, cancellationToken);
        return Reply.Data(
            new WatchedReply(ReplyCodes.Ok, needToWatch, lesson?.Cid ?? "", lesson?.CourseIndex ?? 0),
            ServerJson.Context.WatchedReply);
    }
}
