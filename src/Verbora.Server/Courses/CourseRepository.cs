/*
 * Keeps the lessons and the record of which accounts watched them, as SQL over the shared
 * IDatabase. Lessons are keyed by cid and carry the number and kind by which the current lesson is
 * picked for a level. Watched marks are keyed by account and cid, and MarkWatchedAsync writes one
 * only for a cid that is in courses.
 */
using Verbora.Server.Storage;

namespace Verbora.Server.Courses;

internal sealed class CourseRepository(IDatabase database)
{
    /// <summary>The kind of lesson whose practice the home screen starts.</summary>
    public const string MainTrackType = "full";

    /// <summary>
    /// The conflict on cid turns a second call for the same lesson into an update, so the row count
    /// stays the same and the new index, stage and type win.
    /// </summary>
    public Task UpsertAsync(string cid, int index, string stage, string type, CancellationToken cancellationToken) =>
        database.ExecuteAsync(
            """
            INSERT INTO courses (cid, course_index, stage, type) VALUES (@cid, @index, @stage, @type)
            ON CONFLICT (cid) DO UPDATE SET course_index = excluded.course_index, stage = excluded.stage, type = excluded.type
            """,
            new { cid, index, stage, type }, cancellationToken);

    /// <summary>The highest-numbered main lesson the level has opened (a lesson opens when the level reaches its number).</summary>
    public Task<CurrentLesson?> FindCurrentLessonAsync(int level, CancellationToken cancellationToken) =>
        database.QuerySingleOrDefaultAsync<CurrentLesson>(
            """
            SELECT cid AS Cid, course_index AS CourseIndex FROM courses
            WHERE type = @type AND course_index <= @level
            ORDER BY course_index DESC, cid LIMIT 1
            """,
            new { type = MainTrackType, level }, cancellationToken);

    /// <summary>
    /// The query yields 1 or no row; reading it as long? makes the missing row null, which becomes
    /// false.
    /// </summary>
    public async Task<bool> HasWatchedAsync(long accountId, string cid, CancellationToken cancellationToken) =>
        await database.ExecuteScalarAsync<long?>(
            "SELECT 1 FROM watched_courses WHERE account_id = @accountId AND cid = @cid",
            new { accountId, cid }, cancellationToken) is not null;

    /// <summary>Records that the learner watched the lesson; false when no such lesson exists.</summary>
    public Task<bool> MarkWatchedAsync(long accountId, string cid, long now, CancellationToken cancellationToken) =>
        database.WriteAsync(async transaction =>
        {
            // Selecting from courses means an unknown cid inserts no row. A repeated watch keeps
            // the first watched_at.
            await transaction.ExecuteAsync(
                """
                INSERT INTO watched_courses (account_id, cid, watched_at)
                SELECT @accountId, cid, @now FROM courses WHERE cid = @cid
                ON CONFLICT (account_id, cid) DO NOTHING
                """,
                new { accountId, cid, now });
            // Reads the mark back because a repeated watch inserts nothing yet must still return
            // true; only an unknown cid ends as false.
            return await transaction.ExecuteScalarAsync<long?>(
                "SELECT 1 FROM watched_courses WHERE account_id = @accountId AND cid = @cid", new { accountId, cid }) is not null;
        }, cancellationToken);
}

internal sealed class CurrentLesson
{
    public string Cid { get; init; } = "";
    public int CourseIndex { get; init; }
}
