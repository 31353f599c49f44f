/*
 * Reads the lesson description from the content folder and hands the usable lessons to the offer
 * repository. SeedAsync takes the entries in file order; DescribeAsync checks one and gathers its
 * video facts, or returns null to have it skipped. A bad id, kind or stage drops the lesson with a
 * warning, while a missing video only leaves its video fields empty. The video must be resolved
 * inside the content folder before its size, hash and duration are read from disk.
 */
using System.Security.Cryptography;
using Verbora.Server.Hosting;
using Verbora.Server.Progress;

namespace Verbora.Server.Courses;

/// <summary>
/// Fills the offer from the content folder at start: every lesson of course.json, with the size, SHA-256 and
/// length of its video computed from the file. Running it again changes nothing unless the content did.
/// </summary>
internal sealed partial class CourseSeeder(ServerOptions options, CourseOfferRepository offer, ILogger<CourseSeeder> logger)
{
    /// <summary>
    /// Returns how many lessons were stored, so skipped entries are not counted; 0 also means no
    /// content folder or no course file. Lessons that left the file are not removed here.
    /// </summary>
    public async Task<int> SeedAsync(CancellationToken cancellationToken = default)
    {
        if (string.IsNullOrEmpty(options.ContentFolder)) return 0;
        var path = Path.Combine(options.ContentFolder, SeedCourseFile.FileName);
        if (!File.Exists(path))
        {
            LogNoCourseFile(logger, path);
            return 0;
        }

        var seeded = 0;
        // A file without "lessons" counts as an empty list. An unreadable file makes Read throw
        // before any lesson is stored.
        foreach (var lesson in SeedCourseFile.Read(path).Lessons ?? [])
        {
            // Describing and storing alternate, so a failure at the third lesson comes after the
            // first two were already handed to the repository.
            var course = await DescribeAsync(lesson, cancellationToken);
            if (course is null) continue;
            await offer.UpsertAsync(course, cancellationToken);
            seeded++;
        }
        LogSeeded(logger, seeded, path);
        return seeded;
    }

    private async Task<OfferedCourse?> DescribeAsync(SeedLesson lesson, CancellationToken cancellationToken)
    {
        // Must come first: the code below uses lesson.Cid! on the strength of this check.
        if (!CourseIds.IsSafe(lesson.Cid))
        {
            LogSkipped(logger, lesson.Cid ?? "", "its id is not letters, digits, '-' and '_' only, or is a reserved name");
            return null;
        }
        var type = CourseTypes.FromContent(lesson.Type);
        if (type is null)
        {
            LogSkipped(logger, lesson.Cid!, $"kind '{lesson.Type}' is not full, summary or special");
            return null;
        }
        // Enum.TryParse also accepts numeric text, so "2" would pass as a stage; the int check
        // turns it away first. Case must match, because the text itself is stored, not the parsed
        // value.
        if (lesson.Stage is null || int.TryParse(lesson.Stage, out _) || !Enum.TryParse<EducationStage>(lesson.Stage, ignoreCase: false, out _))
        {
            LogSkipped(logger, lesson.Cid!, $"stage '{lesson.Stage}' is not a stage name");
            return null;
        }

        // These defaults stay when the lesson names no video or the file can't be used, so an
        // empty Video always goes with an empty hash and zero size and duration.
        var video = "";
        string hash = "";
        long size = 0, duration = 0;
        if (!string.IsNullOrEmpty(lesson.Video))
        {
            var file = MediaFiles.Resolve(options.ContentFolder!, lesson.Video);
            if (file is null || !File.Exists(file))
            {
                LogNoVideo(logger, lesson.Cid!, lesson.Video);
            }
            else
            {
                // Named from the resolved file rather than the text in course.json, so
                // "a/../b.mp4" is stored as "b.mp4".
                video = MediaFiles.ContentName(options.ContentFolder!, file);
                size = new FileInfo(file).Length;
                hash = await HashAsync(file, cancellationToken);
                duration = ReadDuration(file, lesson.Cid!);
            }
        }

        return new OfferedCourse
        {
            Cid = lesson.Cid!,
            CourseIndex = lesson.Index,
            Stage = lesson.Stage,
            Type = type,
            Locked = lesson.Locked,
            XpReward = lesson.XpReward,
            Topic = lesson.Topic ?? "",
            TopicFa = lesson.TopicFa ?? "",
            Video = video,
            Hash = hash,
            Size = size,
            Duration = duration,
        };
    }

    private static async Task<string> HashAsync(string file, CancellationToken cancellationToken)
    {
        // Hashes the file as a stream through a 65,536-byte buffer, so a large video is not loaded
        // whole. FileShare.Read lets others read it meanwhile but not open it for writing.
        await using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, useAsync: true);
        return Convert.ToHexStringLower(await SHA256.HashDataAsync(stream, cancellationToken));
    }

    /// <summary>
    /// A null result and an IOException both end in the warning and 0, so an unreadable length does
    /// not cost the lesson its video. Other exceptions pass to the caller.
    /// </summary>
    private long ReadDuration(string file, string cid)
    {
        try
        {
            if (Mp4Duration.ReadSeconds(file) is { } seconds) return seconds;
        }
        catch (IOException) { }
        LogNoDuration(logger, cid, file);
        return 0;
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "No course description at {Path}; the offer is left as it is")]
    private static partial void LogNoCourseFile(ILogger logger, string path);

    [LoggerMessage(Level = LogLevel.Information, Message = "Seeded {Count} lessons from {Path}")]
    private static partial void LogSeeded(ILogger logger, int count, string path);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Lesson '{Cid}' skipped: {Reason}")]
    private static partial void LogSkipped(ILogger logger, string cid, string reason);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Lesson '{Cid}': video {Video} is missing or outside the content folder; offered without one")]
    private static partial void LogNoVideo(ILogger logger, string cid, string video);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Lesson '{Cid}': no movie header in {File}; its length is given as 0")]
    private static partial void LogNoDuration(ILogger logger, string cid, string file);
}
