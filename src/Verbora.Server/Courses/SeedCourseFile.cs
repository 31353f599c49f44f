/*
 * Loads course.json into records through the source-generated SeedJson context, which tolerates
 * comments and trailing commas. It checks only that the text is JSON of the right shape; whether a
 * lesson is usable is decided by CourseSeeder.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Verbora.Server.Courses;

/// <summary>The people-readable description of the offer: content/course.json.</summary>
internal sealed record SeedCourseFile([property: JsonPropertyName("lessons")] IReadOnlyList<SeedLesson>? Lessons)
{
    public const string FileName = "course.json";

    /// <summary>
    /// Malformed JSON and a file holding just the literal null both surface as
    /// InvalidOperationException naming the path. Errors from opening the file pass through
    /// unchanged.
    /// </summary>
    public static SeedCourseFile Read(string path)
    {
        using var stream = File.OpenRead(path);
        try
        {
            return JsonSerializer.Deserialize(stream, SeedJson.Default.SeedCourseFile)
                   ?? throw new InvalidOperationException($"{path} holds no course description.");
        }
        catch (JsonException e)
        {
            throw new InvalidOperationException($"{path} is not a readable course description: {e.Message}", e);
        }
    }
}

/// <summary>
/// A property missing from the JSON arrives as null, 0 or false instead of failing the read, so the
/// text fields are nullable and need checking before use.
/// </summary>
internal sealed record SeedLesson(
    [property: JsonPropertyName("cid")] string? Cid,
    [property: JsonPropertyName("type")] string? Type,
    [property: JsonPropertyName("index")] int Index,
    [property: JsonPropertyName("stage")] string? Stage,
    [property: JsonPropertyName("locked")] bool Locked,
    [property: JsonPropertyName("xpReward")] int XpReward,
    [property: JsonPropertyName("topic")] string? Topic,
    [property: JsonPropertyName("topicFa")] string? TopicFa,
    [property: JsonPropertyName("video")] string? Video);

[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(SeedCourseFile))]
internal sealed partial class SeedJson : JsonSerializerContext;
