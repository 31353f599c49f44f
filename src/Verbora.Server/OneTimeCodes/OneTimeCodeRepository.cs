using Dapper;
using Verbora.Server.Storage;

namespace Verbora.Server.OneTimeCodes;

internal sealed class OneTimeCodeRepository(IDatabase database)
{
    /// <summary>
    /// Stores a new code unless the account got one after <paramref name="notBefore"/>; one statement, so two
    /// requests racing each other cannot both pass the check. Earlier codes of the account are removed.
    /// </summary>
    public async Task<bool> TryInsertAsync(long accountId, byte[] codeHash, long now, long expiresAt, long notBefore, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        var id = await connection.QuerySingleOrDefaultAsync<long?>(new CommandDefinition(
            """
            INSERT INTO one_time_codes (account_id, code_hash, created_at, expires_at)
            SELECT @accountId, @codeHash, @now, @expiresAt
            WHERE NOT EXISTS (SELECT 1 FROM one_time_codes WHERE account_id = @accountId AND created_at > @notBefore)
            RETURNING id
            """,
            new { accountId, codeHash, now, expiresAt, notBefore }, transaction, cancellationToken: cancellationToken));
        if (id is null)
            return false;

        await connection.ExecuteAsync(new CommandDefinition(
            "DELETE FROM one_time_codes WHERE account_id = @accountId AND id <> @id",
            new { accountId, id }, transaction, cancellationToken: cancellationToken));
        await transaction.CommitAsync(cancellationToken);
        return true;
    }

    public async Task<StoredCode?> FindLatestAsync(long accountId, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        return await connection.QuerySingleOrDefaultAsync<StoredCode>(new CommandDefinition(
            """
            SELECT id AS Id, code_hash AS CodeHash, expires_at AS ExpiresAt, failed_attempts AS FailedAttempts, used_at AS UsedAt
            FROM one_time_codes WHERE account_id = @accountId ORDER BY id DESC LIMIT 1
            """,
            new { accountId }, cancellationToken: cancellationToken));
    }

    /// <summary>Counts a wrong try; false when the code had no tries left (another request used the last one).</summary>
    public async Task<bool> TryCountFailureAsync(long id, int maxFailures, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        return await connection.ExecuteAsync(new CommandDefinition(
            "UPDATE one_time_codes SET failed_attempts = failed_attempts + 1 WHERE id = @id AND failed_attempts < @maxFailures",
            new { id, maxFailures }, cancellationToken: cancellationToken)) == 1;
    }

    /// <summary>Spends the code; false when a concurrent request spent it first.</summary>
    public async Task<bool> TryConsumeAsync(long id, long now, int maxFailures, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        return await connection.ExecuteAsync(new CommandDefinition(
            "UPDATE one_time_codes SET used_at = @now WHERE id = @id AND used_at IS NULL AND failed_attempts < @maxFailures AND expires_at > @now",
            new { id, now, maxFailures }, cancellationToken: cancellationToken)) == 1;
    }
}

internal sealed class StoredCode
{
    public long Id { get; init; }
    public byte[] CodeHash { get; init; } = [];
    public long ExpiresAt { get; init; }
    public int FailedAttempts { get; init; }
    public long? UsedAt { get; init; }
}
