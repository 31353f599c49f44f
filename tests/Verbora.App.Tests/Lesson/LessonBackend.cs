using Microsoft.Extensions.Time.Testing;
using Verbora.App.Tests.Support;
using Verbora.Server;

namespace Verbora.App.Tests.Lesson;

/// <summary>
/// A real backend on loopback whose offer holds two lessons: "lesson-a" with a video (the bytes do not matter: the
/// app plays it through the simulated player) and "lesson-b" without one.
/// </summary>
public sealed class LessonBackend : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "verbora-lesson-backend-" + Guid.NewGuid().ToString("N"));

    public EmbeddedServer Server { get; private set; } = null!;

    public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 12, 1, 8, 0, 0, TimeSpan.Zero));

    public async Task InitializeAsync()
    {
        var content = Path.Combine(_folder, "content");
        Directory.CreateDirectory(Path.Combine(content, "videos"));
        await File.WriteAllBytesAsync(Path.Combine(content, "videos", "lesson-a.mp4"), new byte[4096]);
        await File.WriteAllTextAsync(Path.Combine(content, "course.json"), """
            { "lessons": [
              { "cid": "lesson-a", "type": "full", "index": 1, "stage": "Free", "locked": false, "xpReward": 20,
                "topic": "Greetings", "topicFa": "سلام", "video": "videos/lesson-a.mp4", "words": [] },
              { "cid": "lesson-b", "type": "full", "index": 2, "stage": "Free", "locked": false, "xpReward": 20,
                "topic": "Numbers", "topicFa": "اعداد", "words": [] } ] }
            """);
        Server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions
        {
            DataFolder = Path.Combine(_folder, "server"),
            ContentFolder = content,
            Quiet = true,
            TimeProvider = Clock,
        });
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        AppSession.TryDelete(_folder);
    }
}
