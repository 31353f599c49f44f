using System.Text.RegularExpressions;
using Verbora.App.Shell;

namespace Verbora.App.Catalogue;

/// <summary>
/// A course id names a file in the data folder and a setting (the lesson's resume position), so only plain ids
/// are taken: letters, digits, '-' and '_', never one of the app's own setting names.
/// </summary>
public static partial class CourseIds
{
    private static readonly HashSet<string> Reserved = new(StringComparer.OrdinalIgnoreCase)
    {
        PrefKeys.Uid, PrefKeys.Token, PrefKeys.Cid, PrefKeys.Level, PrefKeys.Music, PrefKeys.SoundEffects, PrefKeys.CheerEffects,
        "seen_motivation_mids", "effect", "audio",
    };

    public static bool IsSafe(string? cid) => cid is not null && Pattern().IsMatch(cid) && !Reserved.Contains(cid);

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex Pattern();
}
