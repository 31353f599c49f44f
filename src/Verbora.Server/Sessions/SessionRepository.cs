using Verbora.Server.Storage;

namespace Verbora.Server.Sessions;

internal sealed class SessionRepository(IDatabase database)
{
    /// <summary>Sessions kept per account; signing in on a further device drops the oldest.</summary>
    public const int MaxSessionsPerAccount = 5;

    /// <summary>
    /// Stores a new session inside the caller's transaction (which holds the account's row); returns its id
    /// and the token hashes of the sessions it pushed out.
    /// </summary>
    public async Task<(long Id, IReadOnlyList<byte[]> Removed)> CreateAsync(StoreTransaction transaction, long accountId, byte[] tokenHash, string device, long now)
    {
        // The limit is counted per account: sign-ins of one account take turns even where the caller locked nothing.
        await transaction.LockAccountAsync(accountId);
        var id = await transaction.QuerySingleAsync<long>(
            """
            INSERT INTO sessions (account_id, token_hash, device, created_at, last_used_at)
            VALUES (@accountId, @tokenHash, @device, @now, @now)
            RETURNING id
            """,
            new { accountId, tokenHash, device, now });
        var removed = await transaction.QueryAsync<byte[]>(
            """
            DELETE FROM sessions WHERE account_id = @accountId AND id NOT IN
                (SELECT id FROM sessions WHERE account_id = @accountId ORDER BY id DESC LIMIT @keep)
            RETURNING token_hash
            """,
            new { accountId, keep = MaxSessionsPerAccount });
        return (id, removed);
    }

    public Task<StoredSession?> FindByTokenHashAsync(byte[] tokenHash, CancellationToken cancellationToken) =>
        database.QuerySingleOrDefaultAsync<StoredSession>(
            "SELECT id AS Id, account_id AS AccountId, last_used_at AS LastUsedAt FROM sessions WHERE token_hash = @tokenHash",
            new { tokenHash }, cancellationToken);

    public Task TouchAsync(long id, long now, CancellationToken cancellationToken) =>
        database.ExecuteAsync("UPDATE sessions SET last_used_at = @now WHERE id = @id", new { id, now }, cancellationToken);
}

internal sealed class StoredSession
{
    public long Id { get; init; }
    public long AccountId { get; init; }
    public long LastUsedAt { get; init; }
}
