using Dapper;
using Verbora.Server.Storage;

namespace Verbora.Server.Sessions;

internal sealed class SessionRepository(IDatabase database)
{
    /// <summary>Sessions kept per account; signing in on a further device drops the oldest.</summary>
    public const int MaxSessionsPerAccount = 5;

    /// <summary>Stores a new session; returns its id and the token hashes of the sessions it pushed out.</summary>
    public async Task<(long Id, IReadOnlyList<byte[]> Removed)> CreateAsync(long accountId, byte[] tokenHash, string device, long now, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        var id = await connection.ExecuteScalarAsync<long>(new CommandDefinition(
            """
            INSERT INTO sessions (account_id, token_hash, device, created_at, last_used_at)
            VALUES (@accountId, @tokenHash, @device, @now, @now)
            RETURNING id
            """,
            new { accountId, tokenHash, device, now }, transaction, cancellationToken: cancellationToken));
        var removed = await connection.QueryAsync<byte[]>(new CommandDefinition(
            """
            DELETE FROM sessions WHERE account_id = @accountId AND id NOT IN
                (SELECT id FROM sessions WHERE account_id = @accountId ORDER BY id DESC LIMIT @keep)
            RETURNING token_hash
            """,
            new { accountId, keep = MaxSessionsPerAccount }, transaction, cancellationToken: cancellationToken));
        await transaction.CommitAsync(cancellationToken);
        return (id, removed.AsList());
    }

    public async Task<StoredSession?> FindByTokenHashAsync(byte[] tokenHash, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        return await connection.QuerySingleOrDefaultAsync<StoredSession>(new CommandDefinition(
            "SELECT id AS Id, account_id AS AccountId, last_used_at AS LastUsedAt FROM sessions WHERE token_hash = @tokenHash",
            new { tokenHash }, cancellationToken: cancellationToken));
    }

    public async Task TouchAsync(long id, long now, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        await connection.ExecuteAsync(new CommandDefinition(
            "UPDATE sessions SET last_used_at = @now WHERE id = @id",
            new { id, now }, cancellationToken: cancellationToken));
    }
}

internal sealed class StoredSession
{
    public long Id { get; init; }
    public long AccountId { get; init; }
    public long LastUsedAt { get; init; }
}
