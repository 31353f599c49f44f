/*
 * Reads the question file and hands its questions, grouped by lesson, to
 * QuestionRepository.ReplaceCourseAsync. A missing or unreadable file is logged and leaves the
 * stored questions as they are. Each lesson is replaced on its own, so a refused one does not hold
 * back the others.
 */
using System.Text.Json;

namespace Verbora.Server.Practice;

/// <summary>Loads the practice questions of the content folder's questions.json at start, lesson by lesson.</summary>
internal sealed partial class QuestionSeeder(QuestionRepository questions, ILogger<QuestionSeeder> logger)
{
    public const string FileName = "questions.json";

    /// <summary>Replaces the stored questions of every lesson the file names; a lesson with an unusable question keeps its old set.</summary>
    public async Task SeedAsync(string? contentFolder, CancellationToken cancellationToken = default)
    {
        // Without a content folder there is nothing to load, and this is not logged.
        if (string.IsNullOrWhiteSpace(contentFolder))
            return;
        var path = Path.Combine(contentFolder, FileName);
        if (!File.Exists(path))
        {
            LogMissing(logger, path);
            return;
        }

        QuestionFile? file;
        await using (var stream = File.OpenRead(path))
        {
            try
            {
                // Read through the shared context, so the file may hold comments and trailing
                // commas.
                file = await JsonSerializer.DeserializeAsync(stream, PracticeStorageJson.Context.QuestionFile, cancellationToken);
            }
            catch (JsonException e)
            {
                LogUnreadable(logger, path, e.Message);
                return;
            }
        }

        var lessons = 0;
        // Grouping keeps the file's order within a lesson, and that becomes the asking order.
        // Lessons the file does not name are not touched, and a file without questions changes
        // nothing.
        foreach (var lesson in (file?.Questions ?? []).Select(e => e.ToQuestion()).GroupBy(q => q.Cid))
        {
            try
            {
                await questions.ReplaceCourseAsync(lesson.Key, lesson.ToList(), cancellationToken);
                lessons++;
            }
            catch (ArgumentException e)
            {
                // Only the repository's refusals are caught here; a database failure or a
                // cancellation ends the seeding, with earlier lessons already replaced.
                LogRefused(logger, lesson.Key, e.Message);
            }
        }
        LogSeeded(logger, lessons, path);
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "No practice questions at {Path}")]
    private static partial void LogMissing(ILogger logger, string path);

    [LoggerMessage(Level = LogLevel.Error, Message = "Practice questions at {Path} are not readable JSON: {Detail}")]
    private static partial void LogUnreadable(ILogger logger, string path, string detail);

    [LoggerMessage(Level = LogLevel.Error, Message = "Practice questions of {Cid} not loaded: {Detail}")]
    private static partial void LogRefused(ILogger logger, string cid, string detail);

    [LoggerMessage(Level = LogLevel.Information, Message = "Practice questions of {Lessons} lesson(s) loaded from {Path}")]
    private static partial void LogSeeded(ILogger logger, int lessons, string path);
}
