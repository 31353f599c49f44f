/*
 * Fills the content folder with small media files and two JSON manifests, from which the server
 * seeds its feed and stories. Each manifest mixes good entries with ones to be left out, and the
 * feed tests assert exactly which remain, so a change to an entry or its order must be matched
 * there.
 */
using System.Text.Json;
using Verbora.Server.Tests.Infrastructure;

namespace Verbora.Server.Tests.Feed;

/// <summary>A server seeded from a small feed and story strip, with entries the seeder must leave out.</summary>
public class FeedServerFixture : ContentServerFixture
{
    /// <summary>
    /// xUnit creates a class fixture through its public constructor, so the store choice sits in
    /// the protected one for the derived fixture to use.
    /// </summary>
    public FeedServerFixture()
        : this(onPostgreSql: false)
    {
    }

    protected FeedServerFixture(bool onPostgreSql)
        : base(onPostgreSql)
    {
        // Must come before the writes, because File.WriteAllBytes does not create missing folders.
        Directory.CreateDirectory(Path.Combine(Content, "feed"));
        Directory.CreateDirectory(Path.Combine(Content, "stories", "icons"));
        Write("feed/voice-1.ogg", 3000);
        Write("feed/voice-2.mp3", 2000);
        Write("feed/video-1.mp4", 5000);
        Write("stories/story-a.mp4", 4000);
        Write("stories/story-b.mp4", 4100);
        Write("stories/icons/a.png", 100);
        // Lies outside the feed and stories folders; the media test asks for it without a
        // signature.
        Write("outside.ogg", 10);

        // The object array lets mid be a number in one entry and a string in another, and each is
        // serialized in its own type. Three of the six entries are served.
        var motivations = new object[]
        {
            new { mid = 17, type = "voice", header = "یک", date = "۲ دی ۱۴۰۵", source = "feed/voice-1.ogg" },
            new { mid = "17", type = "voice", header = "دو", date = "۱ دی ۱۴۰۵", source = "feed/voice-2.mp3" },
            new { mid = "v-1", type = "video", header = "سه", date = "۳۰ آذر ۱۴۰۵", source = "feed/video-1.mp4" },
            new { mid = 18, type = "picture", header = "bad kind", date = "", source = "feed/voice-1.ogg" },
            new { mid = 19, type = "voice", header = "escapes", date = "", source = "../outside.ogg" },
            new { mid = 17, type = "voice", header = "repeated", date = "", source = "feed/voice-1.ogg" },
        };
        File.WriteAllText(Path.Combine(Content, "feed", "feed.json"), JsonSerializer.Serialize(new { motivations }));
        // No file none.mp4 is written above, so story-c lacks its video. Two of the four entries
        // are served.
        var stories = new object[]
        {
            new { sid = "story-a", title = "الف", icon = "stories/icons/a.png", video = "stories/story-a.mp4" },
            new { sid = "story-b", title = "ب", icon = "stories/icons/a.png", video = "stories/story-b.mp4" },
            new { sid = "../x", title = "bad id", icon = "stories/icons/a.png", video = "stories/story-a.mp4" },
            new { sid = "story-c", title = "no video", icon = "stories/icons/a.png", video = "stories/none.mp4" },
        };
        File.WriteAllText(Path.Combine(Content, "stories", "stories.json"), JsonSerializer.Serialize(new { stories }));
    }

    public string PathOf(string relative) => Path.Combine(Content, relative);

    private void Write(string relative, int length)
    {
        // Seeded by length, so a file has the same bytes on every run and files of different
        // lengths differ in content. The bytes are noise, not playable media.
        var bytes = new byte[length];
        new Random(length).NextBytes(bytes);
        File.WriteAllBytes(PathOf(relative), bytes);
    }
}

public sealed class PostgreSqlFeedServerFixture() : FeedServerFixture(onPostgreSql: true);
