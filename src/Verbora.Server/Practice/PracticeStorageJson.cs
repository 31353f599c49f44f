/*
 * Turns lists of texts into JSON for text columns and back, and gives the shape in which the
 * question file is read. Both uses go through the one Context, so they share its encoder and its
 * tolerance for comments and trailing commas.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Unicode;

namespace Verbora.Server.Practice;

/// <summary>JSON metadata for the question lists kept in text columns and for the seed file.</summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(List<string>))]
[JsonSerializable(typeof(QuestionFile))]
internal sealed partial class PracticeStorageJsonContext : JsonSerializerContext;

internal static class PracticeStorageJson
{
    public static readonly PracticeStorageJsonContext Context = new(new JsonSerializerOptions(JsonSerializerDefaults.Web)
    {
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    });

    public static string Write(IReadOnlyList<string> texts) => JsonSerializer.Serialize(texts.ToList(), Context.ListString);

    /// <summary>
    /// Null, empty text and a JSON null all give an empty list; malformed JSON throws
    /// JsonException.
    /// </summary>
    public static List<string> Read(string? json) =>
        string.IsNullOrEmpty(json) ? [] : JsonSerializer.Deserialize(json, Context.ListString) ?? [];
}

/// <summary>content/questions.json: { "questions": [ question objects as the practice reply carries them ] }.</summary>
internal sealed class QuestionFile
{
    public List<QuestionFileEntry> Questions { get; set; } = [];
}

internal sealed class QuestionFileEntry
{
    public string? Qid { get; set; }
    public string? Cid { get; set; }
    public string? Type { get; set; }
    public string? Question { get; set; }
    public List<string>? LeftWords { get; set; }
    public List<string>? RightWords { get; set; }
    public List<string>? Sentences { get; set; }
    public int CorrectIndex { get; set; }
    public List<string>? Answers { get; set; }
    public string? Options { get; set; }

    /// <summary>
    /// A missing field becomes an empty text or list instead of null, and a missing correctIndex
    /// becomes 0, the first sentence.
    /// </summary>
    public PracticeQuestion ToQuestion() => new()
    {
        Qid = Qid ?? "",
        Cid = Cid ?? "",
        Type = Type ?? "",
        Question = Question ?? "",
        LeftWords = LeftWords ?? [],
        RightWords = RightWords ?? [],
        Sentences = Sentences ?? [],
        CorrectIndex = CorrectIndex,
        Answers = Answers ?? [],
        Options = Options ?? "",
    };
}
