/*
 * Carries the catalogue's JSON: two request bodies that add a tab name or a lesson id to the
 * inherited credentials, and the replies the course routes build from offered courses. Binding
 * comes from the session base record, so a request declares only its own fields, and these stay
 * null when the body omits them. The JSON names are set by attribute, so a C# property can be
 * renamed without changing what the app receives.
 */
using System.Text.Json.Serialization;

namespace Verbora.Server.Api.Contracts;

internal sealed record CourseListRequest : SessionRequest<CourseListRequest>
{
    /// <summary>The catalogue tab: "full" or "summery".</summary>
    [JsonPropertyName("type")]
    public string? Type { get; init; }
}

/// <summary>The credentials and one course id: the download link and the course details.</summary>
internal sealed record CourseRequest : SessionRequest<CourseRequest>
{
    [JsonPropertyName("cid")]
    public string? Cid { get; init; }
}

/// <summary>
/// The learner's level sits beside the courses in its own object, so one call gives the app both.
/// </summary>
internal sealed record CourseListReply(
    [property: JsonPropertyName("code")] int Code,
    [property: JsonPropertyName("user")] CourseListUser User,
    [property: JsonPropertyName("courses")] IReadOnlyList<CourseListItem> Courses);

internal sealed record CourseListUser([property: JsonPropertyName("level")] int Level);

/// <summary>
/// The list route fills "grade" from the course's Stage, the same value the details reply sends as
/// "stage".
/// </summary>
internal sealed record CourseListItem(
    [property: JsonPropertyName("cid")] string Cid,
    [property: JsonPropertyName("type")] string Type,
    [property: JsonPropertyName("grade")] string Grade,
    [property: JsonPropertyName("course-index")] int CourseIndex,
    [property: JsonPropertyName("locked")] bool Locked,
    [property: JsonPropertyName("hash")] string Hash,
    [property: JsonPropertyName("size")] long Size,
    [property: JsonPropertyName("duration")] long Duration);

internal sealed record DownloadLinkReply(
    [property: JsonPropertyName("code")] int Code,
    [property: JsonPropertyName("link")] string Link);

internal sealed record CourseDetailsReply(
    [property: JsonPropertyName("code")] int Code,
    [property: JsonPropertyName("course")] CourseDetailsItem Course);

/// <summary>
/// VideoUrl is an empty string, not null, when the lesson has no video.
/// </summary>
internal sealed record CourseDetailsItem(
    [property: JsonPropertyName("cid")] string Cid,
    [property: JsonPropertyName("type")] string Type,
    [property: JsonPropertyName("course-index")] int CourseIndex,
    [property: JsonPropertyName("stage")] string Stage,
    [property: JsonPropertyName("xp-reward")] int XpReward,
    [property: JsonPropertyName("topic")] string Topic,
    [property: JsonPropertyName("topic-fa")] string TopicFa,
    [property: JsonPropertyName("video-url")] string VideoUrl);
