/*
 * Holds the finished lesson's report and the two replies with a lesson id or a streak; the report
 * inherits its credentials and JSON binding from the session base record.
 */
using System.Text.Json.Serialization;

namespace Verbora.Server.Api.Contracts;

/// <summary>The finished lesson's report: the credentials and the lesson.</summary>
internal sealed record CourseResultRequest : SessionRequest<CourseResultRequest>
{
    [JsonPropertyName("cid")]
    public string? Cid { get; init; }
}

internal sealed record CourseResultReply(
    [property: JsonPropertyName("code")] int Code,
    [property: JsonPropertyName("cid")] string Cid);

/// <summary>
/// Carries the streak before and after, so the app can show the change without keeping the old
/// value.
/// </summary>
internal sealed record StreakReply(
    [property: JsonPropertyName("code")] int Code,
    [property: JsonPropertyName("status")] string Status,
    [property: JsonPropertyName("old_streak")] int OldStreak,
    [property: JsonPropertyName("new_streak")] int NewStreak);
