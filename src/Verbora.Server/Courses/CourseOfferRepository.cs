/*
 * Stores and reads the lessons of the courses table through Dapper, one row per cid. UpsertAsync
 * writes a whole lesson, while ListAsync and FindAsync read the shared column list back into
 * OfferedCourse. Each read opens its own connection and disposes it when done.
 */
using Dapper;
using Verbora.Server.Storage;

namespace Verbora.Server.Courses;

/// <summary>The offer's lessons with everything the catalogue, the download link and the lesson need.</summary>
internal sealed class CourseOfferRepository(IDatabase database)
{
    /// <summary>
    /// The aliases let Dapper match columns such as course_index to properties by name. A new
    /// column has to be added here and in the insert list, the values and the update list of
    /// UpsertAsync.
    /// </summary>
    private const string Columns =
        """
        cid AS Cid, course_index AS CourseIndex, stage AS Stage, type AS Type, locked AS Locked, xp_reward AS XpReward,
        topic AS Topic, topic_fa AS TopicFa, video AS Video, hash AS Hash, size AS Size, duration AS Duration
        """;

    /// <summary>
    /// A cid that already exists has all its other columns overwritten, so the caller must pass a
    /// complete lesson; "excluded" is the row that was to be inserted.
    /// </summary>
    public Task UpsertAsync(OfferedCourse course, CancellationToken cancellationToken) =>
        database.ExecuteAsync(
            """
            INSERT INTO courses (cid, course_index, stage, type, locked, xp_reward, topic, topic_fa, video, hash, size, duration)
            VALUES (@Cid, @CourseIndex, @Stage, @Type, @Locked, @XpReward, @Topic, @TopicFa, @Video, @Hash, @Size, @Duration)
            ON CONFLICT (cid) DO UPDATE SET
                course_index = excluded.course_index, stage = excluded.stage, type = excluded.type, locked = excluded.locked,
                xp_reward = excluded.xp_reward, topic = excluded.topic, topic_fa = excluded.topic_fa, video = excluded.video,
                hash = excluded.hash, size = excluded.size, duration = excluded.duration
            """,
            course, cancellationToken);

    /// <summary>The lessons of the given kinds: by kind in the order given, then by number.</summary>
    public async Task<IReadOnlyList<OfferedCourse>> ListAsync(IReadOnlyList<string> types, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        var rows = await connection.QueryAsync<OfferedCourse>(new CommandDefinition(
            $"SELECT {Columns} FROM courses WHERE {database.Dialect.IsAnyOf("type", "@types")} ORDER BY course_index, cid",
            new { types = types.ToArray() }, cancellationToken: cancellationToken));
        // The SQL order knows nothing of the caller's order of kinds, so the rows are sorted again
        // here. With types "b", "a", lesson 9 of "b" comes before lesson 1 of "a". The ordinal cid
        // comparison settles equal numbers independently of the database's collation.
        return rows.OrderBy(c => IndexOf(types, c.Type)).ThenBy(c => c.CourseIndex).ThenBy(c => c.Cid, StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Gives null when no row has this cid; more than one would throw.
    /// </summary>
    public async Task<OfferedCourse?> FindAsync(string cid, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        return await connection.QuerySingleOrDefaultAsync<OfferedCourse>(new CommandDefinition(
            $"SELECT {Columns} FROM courses WHERE cid = @cid", new { cid }, cancellationToken: cancellationToken));
    }

    /// <summary>
    /// Exact, case-sensitive match; a repeated kind counts at its first position, and an unlisted
    /// one gets Count and sorts last.
    /// </summary>
    private static int IndexOf(IReadOnlyList<string> types, string type)
    {
        for (var i = 0; i < types.Count; i++)
            if (types[i] == type) return i;
        return types.Count;
    }
}
