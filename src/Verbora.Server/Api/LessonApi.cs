/*
 * Records that a lesson was finished and brings the day streak up to date, both through
 * LessonService for the verified account. The handlers only check the course id and turn outcomes
 * into replies.
 */
using Verbora.Server.Api.Contracts;
using Verbora.Server.Api.Envelope;
using Verbora.Server.Api.Sessions;
using Verbora.Server.Courses;
using Verbora.Server.Lessons;

namespace Verbora.Server.Api;

/// <summary>After a lesson: its finish report, and the day streak (also after a practice).</summary>
internal static class LessonApi
{
    public const string SubmitResultPath = "/api/courses/submit-result";
    public const string SyncStreaksPath = "/api/streaks/sync";

    public static IEndpointRouteBuilder MapLessonApi(this IEndpointRouteBuilder routes)
    {
        var session = routes.MapSessionGroup();
        session.MapPost(SubmitResultPath, SubmitResult);
        session.MapPost(SyncStreaksPath, SyncStreaks);
        return routes;
    }

    private static async Task<IResult> SubmitResult(
        CourseResultRequest request, VerifiedAccount account, LessonService lessons, CancellationToken cancellationToken)
    {
        // The id is checked before the service sees it, and the Cid! uses rely on that order. A
        // badly formed id and one the service turns down get the same NoCourse reply, so the
        // client cannot tell them apart.
        if (!CourseIds.IsSafe(request.Cid) || !await lessons.SubmitResultAsync(account.Id, request.Cid!, cancellationToken))
            return Reply.Status(ReplyCodes.NoCourse, ReplyTexts.NoCourse);
        return Reply.Data(new CourseResultReply(ReplyCodes.Ok, request.Cid!), ServerJson.Context.CourseResultReply);
    }

    private static async Task<IResult> SyncStreaks(
        CredentialsRequest request, VerifiedAccount account, LessonService lessons, CancellationToken cancellationToken)
    {
        // Old and new streak are both passed on, so the client can show the change without
        // remembering the earlier value.
        var outcome = await lessons.SyncStreakAsync(account.Id, cancellationToken);
        return Reply.Data(new StreakReply(ReplyCodes.Ok, outcome.Status, outcome.OldStreak, outcome.NewStreak), ServerJson.Context.StreakReply);
    }
}
