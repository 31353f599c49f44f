using System.Reflection;
using System.Text.Json.Serialization;
using Verbora.Server.Api.Envelope;

namespace Verbora.Server.Api.Contracts;

/// <summary>The finished lesson's report: the credentials and the lesson.</summary>
internal sealed record CourseResultRequest : ISessionRequest, IBindableFromHttpContext<CourseResultRequest>
{
    [JsonPropertyName("uid")]
    public string? Uid { get; init; }

    [JsonPropertyName("token")]
    public string? Token { get; init; }

    [JsonPropertyName("cid")]
    public string? Cid { get; init; }

    public static ValueTask<CourseResultRequest?> BindAsync(HttpContext context, ParameterInfo parameter) =>
        JsonRequest.ReadAsync(context, ServerJson.Context.CourseResultRequest);
}

internal sealed record CourseResultReply(
    [property: JsonPropertyName("code")] int Code,
    [property: JsonPropertyName("cid")] string Cid);

internal sealed record StreakReply(
    [property: JsonPropertyName("code")] int Code,
    [property: JsonPropertyName("status")] string Status,
    [property: JsonPropertyName("old_streak")] int OldStreak,
    [property: JsonPropertyName("new_streak")] int NewStreak);
