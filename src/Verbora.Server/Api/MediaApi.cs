/*
 * Streams lesson videos and feed or story media from the content folder to holders of a signed
 * link. Both handlers work in the same order: check the signature and expiry, resolve the file,
 * then send it with range support. A link that fails the check gives 403 and a file that cannot be
 * found gives 404, both as bare statuses because the routes carry PlainStatusReplies.
 */
using Verbora.Server.Api.Envelope;
using Verbora.Server.Courses;
using Verbora.Server.Hosting;

namespace Verbora.Server.Api;

/// <summary>
/// Lesson videos by signed link, with byte ranges (206, Content-Range, Accept-Ranges) for seeking and resuming.
/// Plain HTTP statuses here, not the JSON envelope: a player or a download reads the status.
/// </summary>
internal static partial class MediaApi
{
    public static IEndpointRouteBuilder MapMediaApi(this IEndpointRouteBuilder routes)
    {
        // The cid is a single path segment. HEAD is mapped too, so a client can ask for size and
        // type without the body.
        routes.MapMethods(MediaLinks.PathPrefix + "{cid}", ["GET", "HEAD"], Serve).WithMetadata(PlainStatusReplies.Instance);
        // The double-star catch-all takes the rest of the address with its slashes, so files in
        // subfolders can be reached.
        routes.MapMethods(ContentPrefix + "{**path}", ["GET", "HEAD"], ServeContent).WithMetadata(PlainStatusReplies.Instance);
        return routes;
    }

    internal readonly record struct MediaServices(MediaLinks Links, CourseOfferRepository Offer, ServerOptions Options, ILoggerFactory Loggers);

    private static async Task<IResult> Serve(string cid, HttpContext context, [AsParameters] MediaServices services, CancellationToken cancellationToken)
    {
        // Deconstruction goes by position, so these names must keep the order of the MediaServices
        // parameters.
        var (links, offer, options, loggers) = services;
        var query = context.Request.Query;
        // Checked before the database and disk are touched, so a refused link costs neither a
        // query nor a file lookup.
        var check = links.Check(cid, query["expires"], query["signature"]);
        if (check != MediaLinkCheck.Valid)
        {
            LogRefused(loggers.CreateLogger("Verbora.Server.Media"), cid, check);
            return Results.StatusCode(StatusCodes.Status403Forbidden);
        }

        // The signed value is a course id, not a path; the file name comes from the course's
        // record.
        var course = CourseIds.IsSafe(cid) ? await offer.FindAsync(cid, cancellationToken) : null;
        // No course, a course without a video and an unset content folder all give null, and so
        // end in the same 404 as a missing file.
        var file = course is null || course.Video.Length == 0 || string.IsNullOrEmpty(options.ContentFolder)
            ? null
            : MediaFiles.Resolve(options.ContentFolder, course.Video);
        if (file is null || !File.Exists(file))
            return Results.NotFound();

        // The last-modified time lets a client resuming a download detect that the file has
        // changed since its first part.
        return Results.File(file, ContentTypeOf(file), enableRangeProcessing: true,
            lastModified: File.GetLastWriteTimeUtc(file));
    }

    /// <summary>Feed and story media: a path inside the content folder, by signed link like the lesson videos.</summary>
    public const string ContentPrefix = "/media/content/";

    private static IResult ServeContent(string path, HttpContext context, MediaLinks links, ServerOptions options, ILoggerFactory loggers)
    {
        var query = context.Request.Query;
        // Checked with ContentPrefix, the value FeedApi signs with, whereas lesson links use the
        // overload without a prefix.
        var check = links.Check(ContentPrefix, path, query["expires"], query["signature"]);
        if (check != MediaLinkCheck.Valid)
        {
            LogRefused(loggers.CreateLogger("Verbora.Server.Media"), path, check);
            return Results.StatusCode(StatusCodes.Status403Forbidden);
        }
        // An unset content folder means there is nothing to serve, and Resolve is not called.
        var file = string.IsNullOrEmpty(options.ContentFolder) ? null : MediaFiles.Resolve(options.ContentFolder, path);
        if (file is null || !File.Exists(file))
            return Results.NotFound();
        return Results.File(file, ContentTypeOf(file), enableRangeProcessing: true, lastModified: File.GetLastWriteTimeUtc(file));
    }

    /// <summary>
    /// The extension is lowercased first, so "A.MP4" gives video/mp4. One not listed, such as
    /// ".jpg", goes out as application/octet-stream; add an arm when a new media type is
    /// introduced.
    /// </summary>
    private static string ContentTypeOf(string file) => Path.GetExtension(file).ToLowerInvariant() switch
    {
        ".mp4" or ".m4v" => "video/mp4",
        ".webm" => "video/webm",
        ".mp3" => "audio/mpeg",
        ".ogg" => "audio/ogg",
        ".png" => "image/png",
        _ => "application/octet-stream",
    };

    /// <summary>
    /// For feed and story media the {Cid} placeholder holds the relative path, not a course id.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "Media link for {Cid} refused: {Check}")]
    private static partial void LogRefused(ILogger logger, string cid, MediaLinkCheck check);
}
