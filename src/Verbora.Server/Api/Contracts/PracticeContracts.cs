/*
 * Carries a practice round in both directions: the question set sent out, the submitted score and
 * logs, the marked result, and a report about a single question. Questions of different kinds
 * share one record, whose optional members are left out of the JSON when null. Submissions are
 * matched by their own id, and each log entry names its question and lesson.
 */
using System.Text.Json.Serialization;

namespace Verbora.Server.Api.Contracts;

internal sealed record PracticeSetReply(
    [property: JsonPropertyName("code")] int Code,
    [property: JsonPropertyName("questions")] IReadOnlyList<PracticeQuestionItem> Questions);

/// <summary>One question; only the members of its kind are written.</summary>
internal sealed record PracticeQuestionItem
{
    /// <summary>
    /// This and the next three members are required, so code that builds a question without one of
    /// them does not compile.
    /// </summary>
    [JsonPropertyName("qid")] public required string Qid { get; init; }
    [JsonPropertyName("cid")] public required string Cid { get; init; }
    [JsonPropertyName("type")] public required string Type { get; init; }
    [JsonPropertyName("question")] public required string Question { get; init; }

    /// <summary>
    /// Left null for kinds without word columns, which drops the member from the JSON instead of
    /// writing null.
    /// </summary>
    [JsonPropertyName("leftWords"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public IReadOnlyList<string>? LeftWords { get; init; }

    [JsonPropertyName("rightWords"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public IReadOnlyList<string>? RightWords { get; init; }

    [JsonPropertyName("sentences"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public IReadOnlyList<string>? Sentences { get; init; }

    /// <summary>
    /// Nullable so that index 0 is still written: the condition skips null, not the default value,
    /// and a plain int could not mark the member as absent.
    /// </summary>
    [JsonPropertyName("correctIndex"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? CorrectIndex { get; init; }

    [JsonPropertyName("answers"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public IReadOnlyList<string>? Answers { get; init; }

    [JsonPropertyName("options"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? Options { get; init; }
}

internal sealed record SubmitPracticeRequest : SessionRequest<SubmitPracticeRequest>
{
    /// <summary>
    /// Identifies the submission; an id that belongs to another learner is answered with the
    /// submission-refused code.
    /// </summary>
    [JsonPropertyName("submissionId")] public string? SubmissionId { get; init; }
    /// <summary>
    /// Reads as 0 when the body omits it, so a missing score cannot be told from a real zero.
    /// </summary>
    [JsonPropertyName("score")] public int Score { get; init; }
    /// <summary>
    /// Null when the body has no logs, which differs from an empty list.
    /// </summary>
    [JsonPropertyName("logs")] public List<PracticeLogEntry>? Logs { get; init; }
}

/// <summary>One logged answer; "answered" is the app's own verdict, which the server works out again.</summary>
internal sealed record PracticeLogEntry
{
    [JsonPropertyName("answered")] public bool Answered { get; init; }
    [JsonPropertyName("qid")] public string? Qid { get; init; }
    [JsonPropertyName("cid")] public string? Cid { get; init; }
    [JsonPropertyName("answer")] public string? Answer { get; init; }
}

internal sealed record PracticeResultReply(
    [property: JsonPropertyName("code")] int Code,
    [property: JsonPropertyName("score")] int Score,
    [property: JsonPropertyName("corrects")] int Corrects,
    [property: JsonPropertyName("incorrects")] int Incorrects);

internal sealed record ReportQuestionRequest : SessionRequest<ReportQuestionRequest>
{
    [JsonPropertyName("qid")] public string? Qid { get; init; }
    [JsonPropertyName("reason")] public string? Reason { get; init; }
}
