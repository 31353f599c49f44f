using System.Text.Json;
using System.Text.Json.Serialization;

namespace Verbora.Server.Api.Contracts;

/// <summary>The motivation feed, newest first. "mid" is a number or a string, as the item was seeded.</summary>
internal sealed record FeedListReply(
    [property: JsonPropertyName("code")] int Code,
    [property: JsonPropertyName("motivations")] IReadOnlyList<FeedItemReply> Motivations);

internal sealed record FeedItemReply(
    [property: JsonPropertyName("mid")] JsonElement Mid,
    [property: JsonPropertyName("type")] string Type,
    [property: JsonPropertyName("header")] string Header,
    [property: JsonPropertyName("date")] string Date,
    [property: JsonPropertyName("source")] string Source,
    [property: JsonPropertyName("likes")] int Likes,
    [property: JsonPropertyName("liked")] bool Liked);

internal sealed record StoryListReply(
    [property: JsonPropertyName("code")] int Code,
    [property: JsonPropertyName("stories")] IReadOnlyList<StoryReply> Stories);

internal sealed record StoryReply(
    [property: JsonPropertyName("sid")] string Sid,
    [property: JsonPropertyName("title")] string Title,
    [property: JsonPropertyName("icon")] string Icon,
    [property: JsonPropertyName("video-url")] string VideoUrl,
    [property: JsonPropertyName("likes")] int Likes,
    [property: JsonPropertyName("view")] bool View);

/// <summary>The view reply: the playable address and whether this learner liked the story.</summary>
internal sealed record StoryViewReply(
    [property: JsonPropertyName("code")] int Code,
    [property: JsonPropertyName("video")] string Video,
    [property: JsonPropertyName("liked")] bool Liked);

/// <summary>The credentials and one story id: the view report and the like.</summary>
internal sealed record StoryRequest : SessionRequest<StoryRequest>
{
    [JsonPropertyName("sid")]
    public string? Sid { get; init; }
}
