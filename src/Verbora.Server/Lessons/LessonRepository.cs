/*
 * Runs the SQL for finished lessons and day streaks on a transaction that the caller opens, so the
 * steps of one report or sync take effect together. Watched marks and lesson results are inserts
 * that leave an existing row alone, while a streak write replaces the account's row. Days are
 * stored as text in ProgressRepository's format, and moments as unix milliseconds. That is why the
 * activity check takes both the day and its bounds: finished lessons are matched by day text,
 * practices by time.
 */
using System.Globalization;
using Verbora.Server.Progress;
using Verbora.Server.Storage;

namespace Verbora.Server.Lessons;

/// <summary>Finished-lesson reports and day streaks: the steps of <see cref="LessonService"/>'s transactions.</summary>
internal static class LessonRepository
{
    /// <summary>
    /// The scalar is read as a nullable long, so an unknown lesson gives null and the null test
    /// alone decides.
    /// </summary>
    public static async Task<bool> CourseExistsAsync(StoreTransaction transaction, string cid) =>
        await transaction.ExecuteScalarAsync<long?>("SELECT 1 FROM courses WHERE cid = @cid", new { cid }) is not null;

    /// <summary>Records the lesson as watched (the practice check reads it); a second time changes nothing.</summary>
    public static Task MarkWatchedAsync(StoreTransaction transaction, long accountId, string cid, long now) =>
        transaction.ExecuteAsync(
            """
            INSERT INTO watched_courses (account_id, cid, watched_at) VALUES (@accountId, @cid, @now)
            ON CONFLICT (account_id, cid) DO NOTHING
            """,
            new { accountId, cid, now });

    /// <summary>Records a finished lesson for the day; false when it was already recorded that day.</summary>
    public static async Task<bool> RecordResultAsync(StoreTransaction transaction, long accountId, string cid, DateOnly day, long now) =>
        await transaction.ExecuteAsync(
            """
            INSERT INTO course_results (account_id, cid, day, reported_at) VALUES (@accountId, @cid, @day, @now)
            ON CONFLICT (account_id, cid, day) DO NOTHING
            """,
            new { accountId, cid, day = ProgressRepository.Format(day), now }) == 1;

    /// <summary>Whether the learner finished a lesson on the day, or submitted a practice between the day's bounds (unix ms).</summary>
    public static async Task<bool> WasActiveAsync(StoreTransaction transaction, long accountId, DateOnly day, long dayStartMs, long dayEndMs) =>
        await transaction.ExecuteScalarAsync<long?>(
            """
            SELECT 1 FROM accounts a
            WHERE a.id = @accountId
              AND (EXISTS (SELECT 1 FROM course_results WHERE account_id = a.id AND day = @day)
                   OR EXISTS (SELECT 1 FROM practice_submissions
                              WHERE account_id = a.id AND submitted_at >= @dayStartMs AND submitted_at < @dayEndMs))
            """,
            new { accountId, day = ProgressRepository.Format(day), dayStartMs, dayEndMs }) is not null;

    /// <summary>
    /// Gives the stored count as it is, even when its last day is long past; StreakDays.Sync
    /// decides whether it still stands. An account without a row gives (0, null), which counts as
    /// no streak.
    /// </summary>
    public static async Task<(int Streak, DateOnly? LastDay)> ReadStreakAsync(StoreTransaction transaction, long accountId)
    {
        var row = await transaction.QuerySingleOrDefaultAsync<StreakRow>(
            "SELECT streak AS Streak, last_day AS LastDay FROM day_streaks WHERE account_id = @accountId", new { accountId });
        // ParseExact throws on text in any other format, which fails the whole sync, so reading
        // and writing must keep to one format.
        return row is null ? (0, null) : (row.Streak, DateOnly.ParseExact(row.LastDay, ProgressRepository.DateFormat, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Replaces count and day together without comparing them to the stored row, so the caller must
    /// read and decide under the account's lock first.
    /// </summary>
    public static Task WriteStreakAsync(StoreTransaction transaction, long accountId, int streak, DateOnly today) =>
        transaction.ExecuteAsync(
            """
            INSERT INTO day_streaks (account_id, streak, last_day) VALUES (@accountId, @streak, @today)
            ON CONFLICT (account_id) DO UPDATE SET streak = excluded.streak, last_day = excluded.last_day
            """,
            new { accountId, streak, today = ProgressRepository.Format(today) });

    /// <summary>
    /// The aliases in the streak query match these property names; rename them together.
    /// </summary>
    private sealed class StreakRow
    {
        public int Streak { get; init; }
        public string LastDay { get; init; } = "";
    }
}
