using System.Reflection;
using System.Text.Json.Serialization;
using Verbora.Server.Api.Envelope;

namespace Verbora.Server.Api.Contracts;

internal sealed record CourseListRequest : ISessionRequest, IBindableFromHttpContext<CourseListRequest>
{
    [JsonPropertyName("uid")]
    public string? Uid { get; init; }

    [JsonPropertyName("token")]
    public string? Token { get; init; }

    /// <summary>The catalogue tab: "full" or "summery".</summary>
    [JsonPropertyName("type")]
    public string? Type { get; init; }

    public static ValueTask<CourseListRequest?> BindAsync(HttpContext context, ParameterInfo parameter) =>
        JsonRequest.ReadAsync(context, ServerJson.Context.CourseListRequest);
}

/// <summary>The credentials and one course id: the download link and the course details.</summary>
internal sealed record CourseRequest : ISessionRequest, IBindableFromHttpContext<CourseRequest>
{
    [JsonPropertyName("uid")]
    public string? Uid { get; init; }

    [JsonPropertyName("token")]
    public string? Token { get; init; }

    [JsonPropertyName("cid")]
    public string? Cid { get; init; }

    public static ValueTask<CourseRequest?> BindAsync(HttpContext context, ParameterInfo parameter) =>
        JsonRequest.ReadAsync(context, ServerJson.Context.CourseRequest);
}

internal sealed record CourseListReply(
    [property: JsonPropertyName("code")] int Code,
    [property: JsonPropertyName("user")] CourseListUser User,
    [property: JsonPropertyName("courses")] IReadOnlyList<CourseListItem> Courses);

internal sealed record CourseListUser([property: JsonPropertyName("level")] int Level);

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

internal sealed record CourseDetailsItem(
    [property: JsonPropertyName("cid")] string Cid,
    [property: JsonPropertyName("type")] string Type,
    [property: JsonPropertyName("course-index")] int CourseIndex,
    [property: JsonPropertyName("stage")] string Stage,
    [property: JsonPropertyName("xp-reward")] int XpReward,
    [property: JsonPropertyName("topic")] string Topic,
    [property: JsonPropertyName("topic-fa")] string TopicFa,
    [property: JsonPropertyName("video-url")] string VideoUrl);
