/*
 * Writes a content folder with small generated MP4 files and a course.json, from which the server
 * under test is seeded. The good lessons cover the forms a movie header can take, and the bad
 * entries are there to be left out. CourseOfferTests and MediaLinkTests name these lessons and
 * their lengths, so a change here usually needs one there.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Verbora.Server.Tests.Infrastructure;

namespace Verbora.Server.Tests.Courses;

/// <summary>A server seeded from a small content folder: three full lessons, a special one, a summary, and bad entries.</summary>
public class CourseServerFixture : ContentServerFixture
{
    public CourseServerFixture()
        : this(onPostgreSql: false)
    {
    }

    protected CourseServerFixture(bool onPostgreSql)
        : base(onPostgreSql)
    {
        Directory.CreateDirectory(Path.Combine(Content, "videos"));
        // Duration divided by timescale gives the length: 12,500 / 1000 is 12.5 s here, then 95 s
        // with a version 1 header and 7 s behind a 64-bit mdat size.
        Write("full-001", Mp4Fixture.Build(1000, 12_500, payloadBytes: 200_000));
        Write("full-002", Mp4Fixture.Build(600, 600 * 95, version: 1));
        Write("full-003", Mp4Fixture.Build(90_000, 90_000 * 7, largeSizeMdat: true));
        Write("special-1", Mp4Fixture.Build(1, 30));
        Write("summary-free", Mp4Fixture.Build(1, 40));
        File.WriteAllBytes(Path.Combine(Content, "outside.mp4"), Mp4Fixture.Build(1, 1));

        // Leaving out the video gives "videos/{cid}.mp4"; passing null gives a lesson without one.
        // The empty default tells these two cases apart.
        object Lesson(string cid, string type, int index, string stage, string? video = "", bool locked = false) =>
            new { cid, type, index, stage, locked, xpReward = 30, topic = "Topic " + cid, topicFa = "موضوع", video = video == "" ? $"videos/{cid}.mp4" : video, words = Array.Empty<object>() };

        // The order is mixed on purpose for the sorting test. The last four entries have a bad id,
        // a reserved id, an unknown stage and an unknown type.
        var lessons = new[]
        {
            Lesson("full-002", "full", 2, "Free"),
            Lesson("full-001", "full", 1, "Free"),
            Lesson("special-1", "special", 1, "Free"),
            Lesson("full-003", "full", 3, "Free", locked: true),
            Lesson("summary-free", "summary", 1, "Free"),
            Lesson("no-video", "full", 4, "Free", video: null),
            Lesson("escapes", "full", 5, "Free", video: "../outside.mp4"),
            Lesson("../evil", "full", 6, "Free"),
            Lesson("token", "full", 7, "Free"),
            Lesson("bad-stage", "full", 8, "Kindergarten"),
            Lesson("bad-type", "lecture", 9, "Free"),
        };
        File.WriteAllText(Path.Combine(Content, "course.json"), JsonSerializer.Serialize(new { lessons }));
    }

    public string VideoPath(string cid) => Path.Combine(Content, "videos", cid + ".mp4");

    /// <summary>
    /// Lowercase hex, because the tests compare it as text with the hash in the server's reply.
    /// </summary>
    public string HashOf(string cid) => Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(VideoPath(cid))));

    private void Write(string cid, byte[] bytes) => File.WriteAllBytes(VideoPath(cid), bytes);
}

/// <summary>The seeded server over PostgreSQL.</summary>
public sealed class PostgreSqlCourseServerFixture() : CourseServerFixture(onPostgreSql: true);
