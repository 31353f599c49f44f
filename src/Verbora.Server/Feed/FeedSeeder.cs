/*
 * Reads the two seed files, drops unusable entries and passes the rest to
 * FeedRepository.ReplaceSeedAsync as the complete new content. ReadFeed and ReadStories share the
 * same pattern: take the fields with Text, resolve media with Medium, refuse repeated ids, and
 * number the kept entries in file order. Since the repository deletes what it is not given, an
 * entry skipped here also disappears from the database if an earlier run had stored it.
 */
using System.Text.Json;
using Verbora.Server.Courses;
using Verbora.Server.Hosting;

namespace Verbora.Server.Feed;

/// <summary>
/// Fills the feed and the story strip from content/feed/feed.json and content/stories/stories.json at start.
/// Running it again changes nothing unless the content did; an entry whose medium is missing or outside the
/// content folder is skipped with a warning.
/// </summary>
internal sealed partial class FeedSeeder(ServerOptions options, FeedRepository feed, ILogger<FeedSeeder> logger)
{
    public const string FeedFile = "feed/feed.json";
    public const string StoriesFile = "stories/stories.json";

    public async Task SeedAsync(CancellationToken ct = default)
    {
        if (string.IsNullOrEmpty(options.ContentFolder)) return;
        var feedPath = Path.Combine(options.ContentFolder, FeedFile);
        var storiesPath = Path.Combine(options.ContentFolder, StoriesFile);
        // Both files are required because the repository replaces both tables in one call: a
        // missing file passed on as an empty list would count as a seed with no entries, not as
        // "leave it alone".
        if (!File.Exists(feedPath) || !File.Exists(storiesPath))
        {
            LogNoFiles(logger, feedPath, storiesPath);
            return;
        }
        // Both files are parsed before the database is touched, so a JSON error in either one
        // leaves the stored feed and stories as they were.
        var items = ReadFeed(feedPath);
        var stories = ReadStories(storiesPath);
        await feed.ReplaceSeedAsync(items, stories, ct);
        LogSeeded(logger, items.Count, stories.Count);
    }

    private List<FeedItemRow> ReadFeed(string path)
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        var items = new List<FeedItemRow>();
        var mids = new HashSet<string>(StringComparer.Ordinal);
        // Without a "motivations" array the result is an empty list, and seeding goes on with no
        // feed items.
        if (!document.RootElement.TryGetProperty("motivations", out var list) || list.ValueKind != JsonValueKind.Array) return items;
        foreach (var entry in list.EnumerateArray())
        {
            // A missing "mid" becomes a default element, whose kind is Undefined; FromJson turns
            // that into null and the entry is skipped below.
            var mid = FeedMid.FromJson(entry.TryGetProperty("mid", out var m) ? m : default);
            var type = Text(entry, "type");
            var source = Medium(Text(entry, "source"));
            // The first entry with a mid claims it, even if its type or source then fails, so a
            // later entry with the same mid is skipped as well. The number 17 and the string "17"
            // have different texts and do not clash.
            if (mid is null || !mids.Add(mid) || type is not ("voice" or "video") || source is null)
            {
                LogSkipped(logger, "feed item", mid ?? "(no mid)");
                continue;
            }
            // Position is the count of items kept so far, so skipped entries leave no gaps: if the
            // second of three is skipped, the third gets position 1.
            items.Add(new FeedItemRow
            {
                Mid = mid, Position = items.Count, Type = type, Header = Text(entry, "header"), Date = Text(entry, "date"), Source = source,
            });
        }
        return items;
    }

    private List<StoryRow> ReadStories(string path)
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        var stories = new List<StoryRow>();
        var sids = new HashSet<string>(StringComparer.Ordinal);
        if (!document.RootElement.TryGetProperty("stories", out var list) || list.ValueKind != JsonValueKind.Array) return stories;
        foreach (var entry in list.EnumerateArray())
        {
            var sid = Text(entry, "sid");
            var icon = Medium(Text(entry, "icon"));
            var video = Medium(Text(entry, "video"));
            // A story needs both its icon and its video; one missing medium skips it whole. As
            // with the feed, the first entry to use a sid claims it.
            if (!CourseIds.IsSafe(sid) || !sids.Add(sid) || icon is null || video is null)
            {
                LogSkipped(logger, "story", sid);
                continue;
            }
            stories.Add(new StoryRow { Sid = sid, Position = stories.Count, Title = Text(entry, "title"), Icon = icon, Video = video });
        }
        return stories;
    }

    /// <summary>The medium's path relative to the content folder with '/' separators, or null when it is missing or outside.</summary>
    private string? Medium(string relative)
    {
        // Resolve gives null for blank text, so an entry that lacks the property, read by Text as
        // "", ends up without a medium and is skipped.
        var file = MediaFiles.Resolve(options.ContentFolder!, relative);
        if (file is null || !File.Exists(file)) return null;
        return MediaFiles.ContentName(options.ContentFolder!, file);
    }

    /// <summary>
    /// A missing property and one that is not a string both give "", so a numeric header or title
    /// is stored blank rather than failing the seed.
    /// </summary>
    private static string Text(JsonElement entry, string name) =>
        entry.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : "";

    [LoggerMessage(Level = LogLevel.Warning, Message = "No feed or story description at {FeedPath} / {StoriesPath}; both are left as they are")]
    private static partial void LogNoFiles(ILogger logger, string feedPath, string storiesPath);

    [LoggerMessage(Level = LogLevel.Information, Message = "Seeded {Items} feed items and {Stories} stories")]
    private static partial void LogSeeded(ILogger logger, int items, int stories);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Seed {Kind} '{Id}' skipped: unknown kind, repeated id, or its medium is missing or outside the content folder")]
    private static partial void LogSkipped(ILogger logger, string kind, string id);
}
