/*
 * Serves the feed and story lists and records story views and likes, for the account that the
 * session group's handlers receive. The lists read rows for that account and turn each stored
 * relative media path into a signed absolute link, which MediaApi later checks and serves. View
 * and Like first look the story up through Find and record only when it exists.
 */
using Verbora.Server.Api.Contracts;
using Verbora.Server.Api.Envelope;
using Verbora.Server.Api.Sessions;
using Verbora.Server.Courses;
using Verbora.Server.Feed;
using Verbora.Server.Hosting;

namespace Verbora.Server.Api;

/// <summary>
/// The motivation feed and the story strip. Media addresses are signed, expiring links served with byte ranges
/// (<see cref="MediaApi.ContentPrefix"/>). A story's view and like count once per learner however often sent.
/// </summary>
internal static class FeedApi
{
    public const string FeedListPath = "/api/feed/list";
    public const string StoryListPath = "/api/stories/list";
    public const string StoryViewPath = "/api/stories/view";
    public const string StoryLikePath = "/api/stories/like";

    /// <summary>
    /// Mapping on the session group rather than on routes directly is what ties these handlers to a
    /// session; a new learner call belongs on the same group.
    /// </summary>
    public static IEndpointRouteBuilder MapFeedApi(this IEndpointRouteBuilder routes)
    {
        var session = routes.MapSessionGroup();
        session.MapPost(FeedListPath, FeedList);
        session.MapPost(StoryListPath, StoryList);
        session.MapPost(StoryViewPath, View);
        session.MapPost(StoryLikePath, Like);
        return routes;
    }

    /// <summary>
    /// Bundles what the handlers need from the container; [AsParameters] makes the framework bind
    /// each member as if it were a parameter of its own.
    /// </summary>
    internal readonly record struct FeedServices(FeedRepository Feed, MediaLinks Links, ServerClock Clock);

    private static async Task<IResult> FeedList(
        CredentialsRequest request, VerifiedAccount account, HttpContext context, [AsParameters] FeedServices services, CancellationToken ct)
    {
        var rows = await services.Feed.ListFeedAsync(account.Id, ct);
        var baseAddress = BaseAddress(context);
        // Links are made anew for each reply because they expire, so an address from an old list
        // may stop working and the list must be fetched again.
        var items = rows.Select(r => new FeedItemReply(
            FeedMid.ToJson(r.Mid), r.Type, r.Header, r.Date, Link(services.Links, baseAddress, r.Source), r.Likes, r.Liked)).ToList();
        return Reply.Data(new FeedListReply(ReplyCodes.Ok, items), ServerJson.Context.FeedListReply);
    }

    private static async Task<IResult> StoryList(
        CredentialsRequest request, VerifiedAccount account, HttpContext context, [AsParameters] FeedServices services, CancellationToken ct)
    {
        var rows = await services.Feed.ListStoriesAsync(account.Id, ct);
        var baseAddress = BaseAddress(context);
        // Icon and video are signed separately, since a signature covers one path only.
        var stories = rows.Select(r => new StoryReply(
            r.Sid, r.Title, Link(services.Links, baseAddress, r.Icon), Link(services.Links, baseAddress, r.Video), r.Likes, r.Viewed)).ToList();
        return Reply.Data(new StoryListReply(ReplyCodes.Ok, stories), ServerJson.Context.StoryListReply);
    }

    /// <summary>Counts the view (once per learner) and answers with the address to play.</summary>
    private static async Task<IResult> View(
        StoryRequest request, VerifiedAccount account, HttpContext context, [AsParameters] FeedServices services, CancellationToken ct)
    {
        // An empty sid and an unknown story both give null here, and both are answered with
        // NoStory before anything is recorded.
        if (await Find(request, account, services, ct) is not { } story)
            return Reply.Status(ReplyCodes.NoStory, ReplyTexts.NoStory);
        // Recorded before the reply is built: if this fails, the learner gets the server fault
        // envelope and no address to play.
        await services.Feed.RecordViewAsync(account.Id, story.Sid, services.Clock.NowMs, ct);
        // Liked comes from the row read by Find. Recording a view in between does not refresh it.
        return Reply.Data(new StoryViewReply(ReplyCodes.Ok, Link(services.Links, BaseAddress(context), story.Video), story.Liked),
            ServerJson.Context.StoryViewReply);
    }

    private static async Task<IResult> Like(
        StoryRequest request, VerifiedAccount account, [AsParameters] FeedServices services, CancellationToken ct)
    {
        // Looked up first so that a like is never recorded under a sid that matches no story.
        if (await Find(request, account, services, ct) is not { } story)
            return Reply.Status(ReplyCodes.NoStory, ReplyTexts.NoStory);
        // A repeated like takes the same path and gets the same Saved reply, so a client may
        // resend after a lost answer.
        await services.Feed.RecordLikeAsync(account.Id, story.Sid, services.Clock.NowMs, ct);
        return Reply.Status(ReplyCodes.Ok, ReplyTexts.Saved);
    }

    /// <summary>
    /// A null or empty sid is settled without a database call. The account id goes into the lookup
    /// because the row carries Liked, which differs per learner.
    /// </summary>
    private static Task<StoryRow?> Find(StoryRequest request, VerifiedAccount account, FeedServices services, CancellationToken ct) =>
        string.IsNullOrEmpty(request.Sid) ? Task.FromResult<StoryRow?>(null) : services.Feed.FindStoryAsync(account.Id, request.Sid, ct);

    /// <summary>
    /// The prefix is part of what is signed. It must be the one ServeContent passes to its check,
    /// or every link made here would be refused with 403.
    /// </summary>
    private static string Link(MediaLinks links, string baseAddress, string relative) =>
        links.Create(baseAddress, MediaApi.ContentPrefix, relative);

    /// <summary>Scheme and host the learner reached this server by, so the addresses work from where the app stands.</summary>
    private static string BaseAddress(HttpContext context) => $"{context.Request.Scheme}://{context.Request.Host.Value}";
}
