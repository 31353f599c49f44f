/*
 * Writes generated media files into the content folder, then the feed and story indexes that refer
 * to them by relative path. The media must exist under the very paths the indexes name, or the
 * app's requests for them would find nothing. BytesOf reads a file back so a test can compare it
 * with what the app received.
 */
using System.Text.Json;
using Verbora.App.Tests.Support;

namespace Verbora.App.Tests.Feed;

/// <summary>The real backend seeded with a small feed (two voices whose ids are 17 and "17", one video) and two stories.</summary>
public sealed class FeedBackend : SeededBackend
{
    public byte[] BytesOf(string relative) => File.ReadAllBytes(Path.Combine(Content, relative));

    protected override Task WriteContentAsync()
    {
        Write("feed/voice-1.ogg", 3000);
        Write("feed/voice-2.mp3", 2000);
        Write("feed/video-1.mp4", 250_000);
        Write("stories/a.mp4", 4000);
        Write("stories/b.mp4", 4100);
        Write("stories/icons/a.png", 100);
        // An object array lets the anonymous types differ, so one id is serialized as the number
        // 17 and the next as the string "17".
        var motivations = new object[]
        {
            new { mid = 17, type = "voice", header = "یک", date = "۲ دی ۱۴۰۵", source = "feed/voice-1.ogg" },
            new { mid = "17", type = "voice", header = "دو", date = "۱ دی ۱۴۰۵", source = "feed/voice-2.mp3" },
            new { mid = "v-1", type = "video", header = "سه", date = "۳۰ آذر ۱۴۰۵", source = "feed/video-1.mp4" },
        };
        File.WriteAllText(Path.Combine(Content, "feed", "feed.json"), JsonSerializer.Serialize(new { motivations }));
        var stories = new object[]
        {
            new { sid = "story-a", title = "الف", icon = "stories/icons/a.png", video = "stories/a.mp4" },
            new { sid = "story-b", title = "ب", icon = "stories/icons/a.png", video = "stories/b.mp4" },
        };
        File.WriteAllText(Path.Combine(Content, "stories", "stories.json"), JsonSerializer.Serialize(new { stories }));
        return Task.CompletedTask;
    }

    private void Write(string relative, int length)
    {
        var path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var bytes = new byte[length];
        // The length is also the seed, so content repeats from run to run, and files of different
        // lengths differ. Two files of equal length would hold the same bytes.
        new Random(length).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);
    }
}
