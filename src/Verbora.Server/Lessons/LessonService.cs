/*
 * Handles a lesson report and a streak sync, each in one write transaction built from
 * LessonRepository's steps. A report leaves the streak alone: it stores the activity that a later
 * sync looks for, so the report must come first for the lesson to count. StreakDays decides the
 * new count, and the log is written only after the transaction has returned.
 */
using Verbora.Server.Hosting;
using Verbora.Server.Storage;
using static Verbora.Server.Lessons.LessonRepository;

namespace Verbora.Server.Lessons;

/// <summary>A finished lesson's report (recorded once a day, and as watched for the practice check) and the day streak.</summary>
internal sealed partial class LessonService(IDatabase database, ServerClock clock, ILogger<LessonService> logger)
{
    /// <summary>Records the finished lesson; false when no lesson has this id.</summary>
    public async Task<bool> SubmitResultAsync(long accountId, string cid, CancellationToken cancellationToken)
    {
        var (today, now) = (clock.Today, clock.NowMs);
        var (known, first) = await database.WriteAsync(async transaction =>
        {
            // Checked before the inserts, so an unknown id writes nothing.
            if (!await CourseExistsAsync(transaction, cid)) return (false, false);
            await MarkWatchedAsync(transaction, accountId, cid, now);
            // A repeat on the same day gives (true, false): the caller still gets true, but
            // nothing is logged again.
            return (true, await RecordResultAsync(transaction, accountId, cid, today, now));
        }, cancellationToken);
        if (first) LogFinished(logger, accountId, cid);
        return known;
    }

    public async Task<StreakOutcome> SyncStreakAsync(long accountId, CancellationToken cancellationToken)
    {
        var today = clock.Today;
        var (start, end) = clock.DayBoundsMs(today);
        var outcome = await database.WriteAsync(async transaction =>
        {
            // Two syncs of one learner run one after the other.
            await transaction.LockAccountAsync(accountId);
            var active = await WasActiveAsync(transaction, accountId, today, start, end);
            var (streak, lastDay) = await ReadStreakAsync(transaction, accountId);
            // With 4 stored for yesterday and activity today, this gives 5; with the last day two
            // days ago, it gives 1.
            var result = StreakDays.Sync(streak, lastDay, today, active);
            // Without activity today the row stays as it is, so a broken streak is answered as 0
            // while its old count remains stored.
            if (result.IsNew) await WriteStreakAsync(transaction, accountId, result.NewStreak, today);
            return result;
        }, cancellationToken);
        if (outcome.IsNew) LogStreak(logger, accountId, outcome.NewStreak);
        return outcome;
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Account {AccountId} finished lesson {Cid}")]
    private static partial void LogFinished(ILogger logger, long accountId, string cid);

    [LoggerMessage(Level = LogLevel.Information, Message = "Account {AccountId} day streak now {Streak}")]
    private static partial void LogStreak(ILogger logger, long accountId, int streak);
}
