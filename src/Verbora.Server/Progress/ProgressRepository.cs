using System.Globalization;
using Verbora.Server.Storage;

namespace Verbora.Server.Progress;

internal sealed class ProgressRepository(IDatabase database)
{
    public const string DateFormat = "yyyy-MM-dd";

    private const string Columns =
        "account_id AS AccountId, level AS Level, xp_in_level AS XpInLevel, last_active_on AS LastActiveOn, idle_levels_charged AS IdleLevelsCharged";

    private const string SelectSql = $"SELECT {Columns} FROM learner_progress WHERE account_id = @accountId";

    private const string EnsureSql =
        """
        INSERT INTO learner_progress (account_id, level, xp_in_level, last_active_on, idle_levels_charged)
        VALUES (@accountId, 1, 0, @today, 0)
        ON CONFLICT (account_id) DO NOTHING
        """;

    public static string Format(DateOnly date) => date.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>The learner's progress, created at level 1 with <paramref name="today"/> as the last active day when missing.</summary>
    public async Task<LearnerProgress> GetOrCreateAsync(long accountId, DateOnly today, CancellationToken cancellationToken)
    {
        // Read first: the row nearly always exists, and the insert would take the write lock on every read.
        var found = await database.QuerySingleOrDefaultAsync<LearnerProgress>(SelectSql, new { accountId }, cancellationToken);
        return found ?? await database.WriteAsync(async transaction =>
        {
            await transaction.ExecuteAsync(EnsureSql, new { accountId, today = Format(today) });
            return await transaction.QuerySingleAsync<LearnerProgress>(SelectSql, new { accountId });
        }, cancellationToken);
    }

    /// <summary>
    /// Takes idle levels only if nobody changed the row since <paramref name="seen"/> was read, so two
    /// summaries at once cannot charge the same idle days twice.
    /// </summary>
    public async Task<bool> TryChargeIdleAsync(LearnerProgress seen, int level, int xpInLevel, int idleLevelsCharged, CancellationToken cancellationToken) =>
        await database.ExecuteAsync(
            """
            UPDATE learner_progress SET level = @level, xp_in_level = @xpInLevel, idle_levels_charged = @idleLevelsCharged
            WHERE account_id = @accountId AND level = @seenLevel AND xp_in_level = @seenXp
              AND last_active_on = @seenLastActiveOn AND idle_levels_charged = @seenCharged
            """,
            new
            {
                accountId = seen.AccountId,
                seenLevel = seen.Level,
                seenXp = seen.XpInLevel,
                seenLastActiveOn = seen.LastActiveOn,
                seenCharged = seen.IdleLevelsCharged,
                level,
                xpInLevel,
                idleLevelsCharged,
            },
            cancellationToken) == 1;

    /// <summary>Sets level and experience as an operator asks; the idle spell is left as it is.</summary>
    public Task SetLevelAsync(long accountId, int level, int xpInLevel, DateOnly today, CancellationToken cancellationToken) =>
        database.WriteAsync(async transaction =>
        {
            await transaction.ExecuteAsync(EnsureSql, new { accountId, today = Format(today) });
            return await transaction.ExecuteAsync(
                "UPDATE learner_progress SET level = @level, xp_in_level = @xpInLevel WHERE account_id = @accountId",
                new { accountId, level, xpInLevel });
        }, cancellationToken);

    /// <summary>Sets the last active day and starts a new idle spell from it.</summary>
    public Task SetLastActiveAsync(long accountId, DateOnly day, DateOnly today, CancellationToken cancellationToken) =>
        database.WriteAsync(async transaction =>
        {
            await transaction.ExecuteAsync(EnsureSql, new { accountId, today = Format(today) });
            return await transaction.ExecuteAsync(
                "UPDATE learner_progress SET last_active_on = @day, idle_levels_charged = 0 WHERE account_id = @accountId",
                new { accountId, day = Format(day) });
        }, cancellationToken);

    /// <summary>Adds experience earned today in one transaction, carrying levels over.</summary>
    public Task<LearnerProgress> AddExperienceAsync(long accountId, int gained, DateOnly today, CancellationToken cancellationToken) =>
        database.WriteAsync(transaction => AddExperienceAsync(transaction, accountId, gained, today), cancellationToken);

    /// <summary>Adds experience inside the caller's transaction (a practice that records more in the same commit).</summary>
    public async Task<LearnerProgress> AddExperienceAsync(StoreTransaction transaction, long accountId, int gained, DateOnly today)
    {
        await transaction.ExecuteAsync(EnsureSql, new { accountId, today = Format(today) });
        var current = await transaction.QuerySingleAsync<LearnerProgress>(SelectSql + transaction.Dialect.ForUpdate, new { accountId });
        var (level, xp) = LevelModel.AddExperience(current.Level, current.XpInLevel, gained);
        await transaction.ExecuteAsync(
            """
            UPDATE learner_progress SET level = @level, xp_in_level = @xp, last_active_on = @today, idle_levels_charged = 0
            WHERE account_id = @accountId
            """,
            new { accountId, level, xp, today = Format(today) });
        return new LearnerProgress { AccountId = accountId, Level = level, XpInLevel = xp, LastActiveOn = Format(today) };
    }
}
