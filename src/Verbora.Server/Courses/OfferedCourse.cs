namespace Verbora.Server.Courses;

/// <summary>One lesson of the offer as stored: what the catalogue shows and where its video lies.</summary>
internal sealed class OfferedCourse
{
    public string Cid { get; init; } = "";
    public int CourseIndex { get; init; }
    public string Stage { get; init; } = "";

    /// <summary>"full", "summery" or "special", as the app names the kinds.</summary>
    public string Type { get; init; } = "";

    public bool Locked { get; init; }
    public int XpReward { get; init; }
    public string Topic { get; init; } = "";
    public string TopicFa { get; init; } = "";

    /// <summary>The video's path relative to the content folder; empty when the lesson has none.</summary>
    public string Video { get; init; } = "";

    /// <summary>SHA-256 of the video, 64 lower-case hexadecimal digits; empty without a video.</summary>
    public string Hash { get; init; } = "";

    public long Size { get; init; }
    public long Duration { get; init; }
}

/// <summary>The kinds of lesson and the catalogue tab each belongs to.</summary>
internal static class CourseTypes
{
    public const string Full = "full";
    public const string Summary = "summery";
    public const string Special = "special";

    /// <summary>The stored kind for a kind named in the content file ("summary" is spelled as the app spells it).</summary>
    public static string? FromContent(string? type) => type switch
    {
        "full" => Full,
        "summary" or "summery" => Summary,
        "special" => Special,
        _ => null,
    };

    /// <summary>The kinds listed under a tab of the catalogue: the full tab also carries the special lessons.</summary>
    public static IReadOnlyList<string>? ForTab(string? tab) => tab switch
    {
        "full" => [Full, Special],
        "summery" or "summary" => [Summary],
        _ => null,
    };
}
