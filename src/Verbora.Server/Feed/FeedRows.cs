namespace Verbora.Server.Feed;

/// <summary>One feed item as stored: its mid in compact JSON text, the medium's path inside the content folder.</summary>
internal sealed record FeedItemRow
{
    public string Mid { get; init; } = "";
    public int Position { get; init; }
    public string Type { get; init; } = "";
    public string Header { get; init; } = "";
    public string Date { get; init; } = "";
    public string Source { get; init; } = "";
    public int Likes { get; init; }
    public bool Liked { get; init; }
}

/// <summary>One story as stored, with what the asking learner did with it.</summary>
internal sealed record StoryRow
{
    public string Sid { get; init; } = "";
    public int Position { get; init; }
    public string Title { get; init; } = "";
    public string Icon { get; init; } = "";
    public string Video { get; init; } = "";
    public int Likes { get; init; }
    public bool Viewed { get; init; }
    public bool Liked { get; init; }
}
