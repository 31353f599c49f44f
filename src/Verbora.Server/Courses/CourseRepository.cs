using Dapper;
using Verbora.Server.Storage;

namespace Verbora.Server.Courses;

internal sealed class CourseRepository(IDatabase database)
{
    /// <summary>The kind of lesson whose practice the home screen starts.</summary>
    public const string MainTrackType = "full";

    public async Task UpsertAsync(string cid, int index, string stage, string type, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        await connection.ExecuteAsync(new CommandDefinition(
            """
            INSERT INTO courses (cid, course_index, stage, type) VALUES (@cid, @index, @stage, @type)
            ON CONFLICT (cid) DO UPDATE SET course_index = excluded.course_index, stage = excluded.stage, type = excluded.type
            """,
            new { cid, index, stage, type }, cancellationToken: cancellationToken));
    }

    /// <summary>The highest-numbered main lesson the level has opened (a lesson opens when the level reaches its number).</summary>
    public async Task<CurrentLesson?> FindCurrentLessonAsync(int level, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        return await connection.QuerySingleOrDefaultAsync<CurrentLesson>(new CommandDefinition(
            """
            SELECT cid AS Cid, course_index AS CourseIndex FROM courses
            WHERE type = @type AND course_index <= @level
            ORDER BY course_index DESC, cid LIMIT 1
            """,
            new { type = MainTrackType, level }, cancellationToken: cancellationToken));
    }

    public async Task<bool> HasWatchedAsync(long accountId, string cid, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        return await connection.ExecuteScalarAsync<long?>(new CommandDefinition(
            "SELECT 1 FROM watched_courses WHERE account_id = @accountId AND cid = @cid",
            new { accountId, cid }, cancellationToken: cancellationToken)) is not null;
    }

    /// <summary>Records that the learner watched the lesson; false when no such lesson exists.</summary>
    public async Task<bool> MarkWatchedAsync(long accountId, string cid, long now, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        return await connection.ExecuteAsync(new CommandDefinition(
            """
            INSERT INTO watched_courses (account_id, cid, watched_at)
            SELECT @accountId, cid, @now FROM courses WHERE cid = @cid
            ON CONFLICT (account_id, cid) DO NOTHING
            """,
            new { accountId, cid, now }, cancellationToken: cancellationToken)) == 1
            || await HasWatchedAsync(accountId, cid, cancellationToken);
    }
}

internal sealed class CurrentLesson
{
    public string Cid { get; init; } = "";
    public int CourseIndex { get; init; }
}
