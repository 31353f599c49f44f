using Verbora.Server.Storage;

namespace Verbora.Server.OneTimeCodes;

/// <summary>Pending codes; the calls with a transaction run inside the caller's, which holds the account's row.</summary>
internal sealed class OneTimeCodeRepository(IDatabase database)
{
    /// <summary>Removes an unused code again (its sending failed).</summary>
    public Task WithdrawAsync(long accountId, byte[] codeHash, CancellationToken cancellationToken) =>
        database.ExecuteAsync(
            "DELETE FROM one_time_codes WHERE account_id = @accountId AND code_hash = @codeHash AND used_at IS NULL",
            new { accountId, codeHash }, cancellationToken);

    /// <summary>When the account's newest code was made, or null when it has none.</summary>
    public Task<long?> LastCreatedAtAsync(StoreTransaction transaction, long accountId) =>
        transaction.QuerySingleOrDefaultAsync<long?>("SELECT MAX(created_at) FROM one_time_codes WHERE account_id = @accountId", new { accountId });

    /// <summary>Stores a new code and removes the account's earlier ones.</summary>
    public async Task InsertAsync(StoreTransaction transaction, long accountId, byte[] codeHash, long now, long expiresAt)
    {
        var id = await transaction.QuerySingleAsync<long>(
            """
            INSERT INTO one_time_codes (account_id, code_hash, created_at, expires_at)
            VALUES (@accountId, @codeHash, @now, @expiresAt)
            RETURNING id
            """,
            new { accountId, codeHash, now, expiresAt });
        await transaction.ExecuteAsync("DELETE FROM one_time_codes WHERE account_id = @accountId AND id <> @id", new { accountId, id });
    }

    public Task<StoredCode?> FindLatestAsync(StoreTransaction transaction, long accountId) =>
        transaction.QuerySingleOrDefaultAsync<StoredCode>(
            """
            SELECT id AS Id, code_hash AS CodeHash, expires_at AS ExpiresAt, failed_attempts AS FailedAttempts, used_at AS UsedAt
            FROM one_time_codes WHERE account_id = @accountId ORDER BY id DESC LIMIT 1
            """,
            new { accountId });

    /// <summary>Counts a wrong try; false when the code had no tries left.</summary>
    public async Task<bool> TryCountFailureAsync(StoreTransaction transaction, long id, int maxFailures) =>
        await transaction.ExecuteAsync(
            "UPDATE one_time_codes SET failed_attempts = failed_attempts + 1 WHERE id = @id AND failed_attempts < @maxFailures",
            new { id, maxFailures }) == 1;

    /// <summary>Spends the code; false when it was spent, locked or expired meanwhile.</summary>
    public async Task<bool> TryConsumeAsync(StoreTransaction transaction, long id, long now, int maxFailures) =>
        await transaction.ExecuteAsync(
            "UPDATE one_time_codes SET used_at = @now WHERE id = @id AND used_at IS NULL AND failed_attempts < @maxFailures AND expires_at > @now",
            new { id, now, maxFailures }) == 1;
}

internal sealed class StoredCode
{
    public long Id { get; init; }
    public byte[] CodeHash { get; init; } = [];
    public long ExpiresAt { get; init; }
    public int FailedAttempts { get; init; }
    public long? UsedAt { get; init; }
}
