using System.Text.RegularExpressions;

namespace Verbora.Server.Courses;

/// <summary>
/// Course ids name a file and a setting on the learner's device, so only plain ids are ever issued:
/// letters, digits, '-' and '_', at most 64 characters, never one of the app's own setting names.
/// </summary>
internal static partial class CourseIds
{
    private static readonly HashSet<string> Reserved = new(StringComparer.OrdinalIgnoreCase)
    {
        "uid", "token", "cid", "lvl", "music", "sound-effects", "cheer-effects", "seen_motivation_mids", "effect", "audio",
    };

    public static bool IsSafe(string? cid) => cid is not null && Pattern().IsMatch(cid) && !Reserved.Contains(cid);

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex Pattern();
}
