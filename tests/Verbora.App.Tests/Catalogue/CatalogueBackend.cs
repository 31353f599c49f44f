using System.Security.Cryptography;
using System.Text.Json;
using Verbora.App.Tests.Support;

namespace Verbora.App.Tests.Catalogue;

/// <summary>
/// The real backend seeded from a small content folder: full lessons 1..44 (lesson 2 locked by the offer), one
/// special lesson and two summaries, each with a video of its own bytes (a few kilobytes; lesson 10 about 3 MB).
/// </summary>
public sealed class CatalogueBackend : SeededBackend
{
    public const int FullLessons = 44;
    public const string BigLesson = "full-010";

    public static string Cid(int index) => $"full-{index:D3}";

    public string VideoOf(string cid) => Path.Combine(Content, "videos", cid + ".mp4");

    public byte[] BytesOf(string cid) => File.ReadAllBytes(VideoOf(cid));

    public string HashOf(string cid) => Convert.ToHexStringLower(SHA256.HashData(BytesOf(cid)));

    protected override Task WriteContentAsync()
    {
        Directory.CreateDirectory(Path.Combine(Content, "videos"));
        var lessons = new List<object>();
        for (var i = 1; i <= FullLessons; i++)
            lessons.Add(Lesson(Cid(i), "full", i, i >= 12 ? "Diploma" : i >= 5 ? "Elementary" : "Free", locked: i == 2, size: i == 10 ? 3_000_000 : 2000 + i));
        lessons.Add(Lesson("special-1", "special", 1, "Free", locked: false, size: 1500));
        lessons.Add(Lesson("summary-free", "summary", 4, "Free", locked: false, size: 1200));
        lessons.Add(Lesson("summary-elementary", "summary", 11, "Elementary", locked: false, size: 1300));
        File.WriteAllText(Path.Combine(Content, "course.json"), JsonSerializer.Serialize(new { lessons }));
        return Task.CompletedTask;
    }

    private object Lesson(string cid, string type, int index, string stage, bool locked, int size)
    {
        var bytes = new byte[size];
        new Random(index * 31 + size).NextBytes(bytes);
        File.WriteAllBytes(VideoOf(cid), bytes);
        return new { cid, type, index, stage, locked, xpReward = 20, topic = "t", topicFa = "ت", video = $"videos/{cid}.mp4" };
    }
}
