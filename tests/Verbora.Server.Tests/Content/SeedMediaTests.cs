using Verbora.Server.Courses;

namespace Verbora.Server.Tests.Content;

/// <summary>The committed media: present, in the form the players and the range-serving routes need, and small.</summary>
public sealed class SeedMediaTests
{
    /// <summary>All media of content/ together (lessons, feed, stories, sounds) stay a small download.</summary>
    private const long MediaBudgetBytes = 30L * 1024 * 1024;

    public static TheoryData<string> LessonVideos() =>
        new(SeedContent.Lessons.Select(l => l.GetProperty("video").GetString()!));

    [Theory]
    [MemberData(nameof(LessonVideos))]
    public void A_lesson_video_is_an_mp4_with_its_index_in_front_and_a_lesson_length(string video)
    {
        var path = Path.Combine(SeedContent.Folder, video);
        Assert.True(File.Exists(path), video + " is missing: run tools/make-lesson-videos.sh");

        // The movie index before the media data lets a player start while the file is still arriving.
        var boxes = Mp4Boxes.TopLevel(path);
        Assert.Equal("ftyp", boxes[0]);
        Assert.True(boxes.IndexOf("moov") is >= 0 and var moov && moov < boxes.IndexOf("mdat"), string.Join(",", boxes));
        Assert.InRange(Mp4Duration.ReadSeconds(path) ?? 0, 10, 120);
    }

    [Fact]
    public void All_media_together_stay_under_the_budget()
    {
        string[] media = [".mp4", ".ogg", ".mp3", ".png"];
        long total = Directory.EnumerateFiles(SeedContent.Folder, "*", SearchOption.AllDirectories)
            .Where(f => media.Contains(Path.GetExtension(f)))
            .Sum(f => new FileInfo(f).Length);
        Assert.True(total < MediaBudgetBytes, $"content/ media take {total / 1024} KB");
    }
}
