using Verbora.App.Tests.Support;

namespace Verbora.App.Tests.Lesson;

/// <summary>
/// A real backend on loopback whose offer holds two lessons: "lesson-a" with a video (the bytes do not matter: the
/// app plays it through the simulated player) and "lesson-b" without one.
/// </summary>
public sealed class LessonBackend : SeededBackend
{
    protected override async Task WriteContentAsync()
    {
        Directory.CreateDirectory(Path.Combine(Content, "videos"));
        await File.WriteAllBytesAsync(Path.Combine(Content, "videos", "lesson-a.mp4"), new byte[4096]);
        await File.WriteAllTextAsync(Path.Combine(Content, "course.json"), """
            { "lessons": [
              { "cid": "lesson-a", "type": "full", "index": 1, "stage": "Free", "locked": false, "xpReward": 20,
                "topic": "Greetings", "topicFa": "سلام", "video": "videos/lesson-a.mp4", "words": [] },
              { "cid": "lesson-b", "type": "full", "index": 2, "stage": "Free", "locked": false, "xpReward": 20,
                "topic": "Numbers", "topicFa": "اعداد", "words": [] } ] }
            """);
    }
}
