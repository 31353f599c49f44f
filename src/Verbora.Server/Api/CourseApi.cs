/*
 * Serves the catalogue through three POST routes in the session group, whose filter checks the
 * credentials before a handler runs. The list route turns a tab name into course types and joins
 * the matching courses with the learner's level. The link and details routes share one lookup that
 * yields either a course or a ready refusal, then build video links on the address the request
 * came in by. Refusals are ordinary replies with their own code, not exceptions.
 */
using Verbora.Server.Api.Contracts;
using Verbora.Server.Api.Envelope;
using Verbora.Server.Courses;
using Verbora.Server.Progress;
using Verbora.Server.Api.Sessions;

namespace Verbora.Server.Api;

/// <summary>The catalogue: the course list of a tab, a lesson's download link and a lesson's details.</summary>
internal static class CourseApi
{
    public const string ListPath = "/api/courses/list";
    public const string DownloadLinkPath = "/api/courses/download-link";
    public const string DetailsPath = "/api/courses/details";

    public static IEndpointRouteBuilder MapCourseApi(this IEndpointRouteBuilder routes)
    {
        // Routes must be mapped on this group rather than on the outer builder, or they would skip
        // the credential check, and List would lack its verified account.
        var session = routes.MapSessionGroup();
        session.MapPost(ListPath, List);
        session.MapPost(DownloadLinkPath, DownloadLink);
        session.MapPost(DetailsPath, Details);
        return routes;
    }

    private static async Task<IResult> List(
        CourseListRequest request, VerifiedAccount account, ProgressService progress, CourseOfferRepository offer, CancellationToken cancellationToken)
    {
        // A null result means the tab is unknown; it is refused with code 422 before progress or
        // courses are read.
        var types = CourseTypes.ForTab(request.Type);
        if (types is null)
            return Reply.Status(ReplyCodes.InvalidRequest, ReplyTexts.UnknownTab);

        // Read without settling idle days: a loss must be taken by the home summary, which reports it.
        var learner = await progress.ReadAsync(account.Id, cancellationToken);
        var courses = await offer.ListAsync(types, cancellationToken);
        // Locked is copied from the offer as it stands; the learner's level goes out separately
        // and does not alter the items.
        var items = courses
            .Select(c => new CourseListItem(c.Cid, c.Type, c.Stage, c.CourseIndex, c.Locked, c.Hash, c.Size, c.Duration))
            .ToList();
        return Reply.Data(new CourseListReply(ReplyCodes.Ok, new CourseListUser(learner.Level), items), ServerJson.Context.CourseListReply);
    }

    private static async Task<IResult> DownloadLink(
        CourseRequest request, HttpContext context, CourseOfferRepository offer, MediaLinks links, CancellationToken cancellationToken)
    {
        // Exactly one half of the pair is set, so once the course is null the refusal is certain
        // to be there.
        var (course, refusal) = await FindAsync(request, offer, cancellationToken);
        if (course is null) return refusal!;
        // A lesson without a video gets the same answer as an unknown id, since there is nothing
        // to link to.
        if (course.Video.Length == 0)
            return Reply.Status(ReplyCodes.NoCourse, ReplyTexts.NoCourse);
        var link = links.Create(BaseAddress(context), course.Cid);
        return Reply.Data(new DownloadLinkReply(ReplyCodes.Ok, link), ServerJson.Context.DownloadLinkReply);
    }

    private static async Task<IResult> Details(
        CourseRequest request, HttpContext context, CourseOfferRepository offer, MediaLinks links, CancellationToken cancellationToken)
    {
        var (course, refusal) = await FindAsync(request, offer, cancellationToken);
        if (course is null) return refusal!;
        // Unlike the download route, a missing video is no refusal here: the other details are
        // still worth showing, so the address is left empty.
        var videoUrl = course.Video.Length == 0 ? "" : links.Create(BaseAddress(context), course.Cid);
        var details = new CourseDetailsItem(
            course.Cid, course.Type, course.CourseIndex, course.Stage, course.XpReward, course.Topic, course.TopicFa, videoUrl);
        return Reply.Data(new CourseDetailsReply(ReplyCodes.Ok, details), ServerJson.Context.CourseDetailsReply);
    }

    /// <summary>
    /// Looks up the requested lesson and prepares the shared refusal, so both callers answer an
    /// unusable id and an unknown one alike, with code 404.
    /// </summary>
    private static async Task<(OfferedCourse? Course, IResult? Refusal)> FindAsync(
        CourseRequest request, CourseOfferRepository offer, CancellationToken cancellationToken)
    {
        // The id is checked first, so a refused one never reaches the repository; the
        // null-forgiving mark relies on that check turning down null.
        var course = CourseIds.IsSafe(request.Cid) ? await offer.FindAsync(request.Cid!, cancellationToken) : null;
        return course is null ? (null, Reply.Status(ReplyCodes.NoCourse, ReplyTexts.NoCourse)) : (course, null);
    }

    /// <summary>Scheme and host the learner reached this server by, so the link works from where the app stands.</summary>
    private static string BaseAddress(HttpContext context) => $"{context.Request.Scheme}://{context.Request.Host.Value}";
}
