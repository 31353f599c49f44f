/*
 * Holds the shapes of the three seed files and the one method that reads them. Each record lists
 * only the members the media need; System.Text.Json ignores others by default. Also by default, a
 * member missing from the JSON arrives as null or zero, even where the type is not nullable.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Verbora.MediaTool;

// The parts of content/*.json the media are made from (see content/README.md for every member).

internal sealed record CourseFile([property: JsonPropertyName("lessons")] List<Lesson> Lessons);

/// <summary>
/// Cid names the job folder and is what the command line filters by; Video is the target path the
/// job records.
/// </summary>
internal sealed record Lesson(
    [property: JsonPropertyName("cid")] string Cid,
    [property: JsonPropertyName("type")] string Type,
    [property: JsonPropertyName("index")] int Index,
    [property: JsonPropertyName("stage")] string Stage,
    [property: JsonPropertyName("topic")] string Topic,
    [property: JsonPropertyName("topicFa")] string TopicFa,
    [property: JsonPropertyName("video")] string Video,
    [property: JsonPropertyName("words")] List<Word> Words);

/// <summary>
/// One word makes one slide: En and Example are also spoken, the Persian texts are only shown.
/// </summary>
internal sealed record Word(
    [property: JsonPropertyName("en")] string En,
    [property: JsonPropertyName("fa")] string Fa,
    [property: JsonPropertyName("example")] string Example,
    [property: JsonPropertyName("exampleFa")] string ExampleFa);

/// <summary>One slide of a motivation video or story: an English line, its Persian, and what the voice says.</summary>
internal sealed record MessageSlide(
    [property: JsonPropertyName("en")] string En,
    [property: JsonPropertyName("fa")] string Fa,
    [property: JsonPropertyName("say")] string? Say);

internal sealed record FeedFile([property: JsonPropertyName("motivations")] List<FeedItem> Motivations);

/// <summary>
/// One shape serves both types: a voice item needs Script, a video item needs Slides. Color may be
/// left out, and FeedMedia then uses its default.
/// </summary>
internal sealed record FeedItem(
    [property: JsonPropertyName("type")] string Type,
    [property: JsonPropertyName("header")] string Header,
    [property: JsonPropertyName("source")] string Source,
    [property: JsonPropertyName("script")] string? Script,
    [property: JsonPropertyName("color")] string? Color,
    [property: JsonPropertyName("slides")] List<MessageSlide>? Slides);

internal sealed record StoriesFile([property: JsonPropertyName("stories")] List<Story> Stories);

/// <summary>
/// Color has no fallback here, unlike in FeedItem, and is used for both the slides and the icon.
/// </summary>
internal sealed record Story(
    [property: JsonPropertyName("sid")] string Sid,
    [property: JsonPropertyName("title")] string Title,
    [property: JsonPropertyName("icon")] string Icon,
    [property: JsonPropertyName("iconText")] string IconText,
    [property: JsonPropertyName("color")] string Color,
    [property: JsonPropertyName("video")] string Video,
    [property: JsonPropertyName("slides")] List<MessageSlide> Slides);

internal static class SeedFiles
{
    /// <summary>
    /// Only the JSON literal null reaches the InvalidDataException; a file with no content makes
    /// the deserializer throw JsonException. Program catches both and exits with 1.
    /// </summary>
    public static T Read<T>(string path) =>
        JsonSerializer.Deserialize<T>(File.ReadAllText(path)) ?? throw new InvalidDataException(path + " is empty.");
}
