/*
 * Shapes the home screen's two replies: the summary, a tree of learner, stages and penalty, and
 * the answer naming a lesson with its need-to-watch flag. Naming styles are mixed, camelCase
 * inside the level and hyphens in the other reply, so each name is pinned by attribute and must be
 * kept letter for letter.
 */
using System.Text.Json.Serialization;

namespace Verbora.Server.Api.Contracts;

internal sealed record HomeSummaryReply(
    [property: JsonPropertyName("code")] int Code,
    [property: JsonPropertyName("user")] SummaryUser User,
    [property: JsonPropertyName("stages")] IReadOnlyList<SummaryStage> Stages,
    [property: JsonPropertyName("penalty")] SummaryPenalty Penalty);

internal sealed record SummaryUser(
    [property: JsonPropertyName("fullname")] string Fullname,
    [property: JsonPropertyName("profile")] string Profile,
    [property: JsonPropertyName("level")] SummaryLevel Level);

internal sealed record SummaryLevel(
    [property: JsonPropertyName("currentLevel")] int CurrentLevel,
    [property: JsonPropertyName("xpInCurrentLevel")] int XpInCurrentLevel,
    [property: JsonPropertyName("xpForCurrentLevel")] int XpForCurrentLevel,
    [property: JsonPropertyName("currentStage")] string CurrentStage,
    [property: JsonPropertyName("progressPercentToNextStage")] double ProgressPercentToNextStage);

internal sealed record SummaryStage(
    [property: JsonPropertyName("title")] string Title,
    [property: JsonPropertyName("minLevel")] int MinLevel);

/// <summary>
/// Reports a loss for idle days. The course list reads progress without settling them, so that the
/// loss is taken where this reply can tell the learner.
/// </summary>
internal sealed record SummaryPenalty(
    [property: JsonPropertyName("levels")] int Levels,
    [property: JsonPropertyName("days")] int Days);

internal sealed record WatchedReply(
    [property: JsonPropertyName("code")] int Code,
    [property: JsonPropertyName("need-to-watch")] bool NeedToWatch,
    [property: JsonPropertyName("cid")] string Cid,
    [property: JsonPropertyName("index")] int Index);
