using System.Data.Common;
using System.Globalization;
using Dapper;
using Verbora.Server.Storage;

namespace Verbora.Server.Progress;

internal sealed class ProgressRepository(IDatabase database)
{
    public const string DateFormat = "yyyy-MM-dd";

    private const string Columns =
        "account_id AS AccountId, level AS Level, xp_in_level AS XpInLevel, last_active_on AS LastActiveOn, idle_levels_charged AS IdleLevelsCharged";

    public static string Format(DateOnly date) => date.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>The learner's progress, created at level 1 with <paramref name="today"/> as the last active day when missing.</summary>
    public async Task<LearnerProgress> GetOrCreateAsync(long accountId, DateOnly today, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        // Read first: the row nearly always exists, and the insert would take the database's write lock on every read.
        var found = await connection.QuerySingleOrDefaultAsync<LearnerProgress>(SelectCommand(accountId, cancellationToken));
        if (found is not null)
            return found;
        await EnsureAsync(connection, accountId, today, cancellationToken);
        return await connection.QuerySingleAsync<LearnerProgress>(SelectCommand(accountId, cancellationToken));
    }

    /// <summary>
    /// Takes idle levels only if nobody changed the row since <paramref name="seen"/> was read, so two
    /// summaries at once cannot charge the same idle days twice.
    /// </summary>
    public async Task<bool> TryChargeIdleAsync(LearnerProgress seen, int level, int xpInLevel, int idleLevelsCharged, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        return await connection.ExecuteAsync(new CommandDefinition(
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
            cancellationToken: cancellationToken)) == 1;
    }

    /// <summary>Sets level and experience as an operator asks; the idle spell is left as it is.</summary>
    public async Task SetLevelAsync(long accountId, int level, int xpInLevel, DateOnly today, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        await EnsureAsync(connection, accountId, today, cancellationToken);
        await connection.ExecuteAsync(new CommandDefinition(
            "UPDATE learner_progress SET level = @level, xp_in_level = @xpInLevel WHERE account_id = @accountId",
            new { accountId, level, xpInLevel }, cancellationToken: cancellationToken));
    }

    /// <summary>Sets the last active day and starts a new idle spell from it.</summary>
    public async Task SetLastActiveAsync(long accountId, DateOnly day, DateOnly today, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        await EnsureAsync(connection, accountId, today, cancellationToken);
        await connection.ExecuteAsync(new CommandDefinition(
            "UPDATE learner_progress SET last_active_on = @day, idle_levels_charged = 0 WHERE account_id = @accountId",
            new { accountId, day = Format(day) }, cancellationToken: cancellationToken));
    }

    /// <summary>Adds experience earned today in one transaction, carrying levels over.</summary>
    public async Task<LearnerProgress> AddExperienceAsync(long accountId, int gained, DateOnly today, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        var result = await AddExperienceAsync(connection, transaction, accountId, gained, today, cancellationToken);
        await transaction.CommitAsync(cancellationToken);
        return result;
    }

    /// <summary>Adds experience inside the caller's transaction, so it commits together with what earned it.</summary>
    public static async Task<LearnerProgress> AddExperienceAsync(
        DbConnection connection, DbTransaction transaction, long accountId, int gained, DateOnly today, CancellationToken cancellationToken)
    {
        await EnsureAsync(connection, accountId, today, cancellationToken, transaction);
        var current = await connection.QuerySingleAsync<LearnerProgress>(SelectCommand(accountId, cancellationToken, transaction));
        var (level, xp) = LevelModel.AddExperience(current.Level, current.XpInLevel, gained);
        await connection.ExecuteAsync(new CommandDefinition(
            """
            UPDATE learner_progress SET level = @level, xp_in_level = @xp, last_active_on = @today, idle_levels_charged = 0
            WHERE account_id = @accountId
            """,
            new { accountId, level, xp, today = Format(today) }, transaction, cancellationToken: cancellationToken));
        return new LearnerProgress { AccountId = accountId, Level = level, XpInLevel = xp, LastActiveOn = Format(today) };
    }

    private static CommandDefinition SelectCommand(long accountId, CancellationToken cancellationToken, DbTransaction? transaction = null) =>
        new($"SELECT {Columns} FROM learner_progress WHERE account_id = @accountId", new { accountId }, transaction, cancellationToken: cancellationToken);

    private static Task EnsureAsync(DbConnection connection, long accountId, DateOnly today, CancellationToken cancellationToken, DbTransaction? transaction = null) =>
        connection.ExecuteAsync(new CommandDefinition(
            """
            INSERT INTO learner_progress (account_id, level, xp_in_level, last_active_on, idle_levels_charged)
            VALUES (@accountId, 1, 0, @today, 0)
            ON CONFLICT (account_id) DO NOTHING
            """,
            new { accountId, today = Format(today) }, transaction, cancellationToken: cancellationToken));
}
