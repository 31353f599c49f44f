using System.Data.Common;
using Dapper;

namespace Verbora.Server.Storage;

/// <summary>One open write transaction with Dapper's calls bound to it; given to the work of <see cref="IDatabase.WriteAsync{T}"/>.</summary>
internal sealed class StoreTransaction(DbConnection connection, DbTransaction transaction, SqlDialect dialect, CancellationToken cancellationToken)
{
    public SqlDialect Dialect { get; } = dialect;

    public CancellationToken CancellationToken { get; } = cancellationToken;

    public Task<int> ExecuteAsync(string sql, object? parameters = null) =>
        connection.ExecuteAsync(Command(sql, parameters));

    public Task<T?> ExecuteScalarAsync<T>(string sql, object? parameters = null) =>
        connection.ExecuteScalarAsync<T>(Command(sql, parameters));

    public Task<T?> QuerySingleOrDefaultAsync<T>(string sql, object? parameters = null) =>
        connection.QuerySingleOrDefaultAsync<T>(Command(sql, parameters));

    public Task<T> QuerySingleAsync<T>(string sql, object? parameters = null) =>
        connection.QuerySingleAsync<T>(Command(sql, parameters));

    public async Task<List<T>> QueryAsync<T>(string sql, object? parameters = null) =>
        (await connection.QueryAsync<T>(Command(sql, parameters))).AsList();

    /// <summary>Holds the account's row until the transaction ends, so work of one account that locks it runs one at a time.</summary>
    public Task LockAccountAsync(long accountId) =>
        ExecuteScalarAsync<long?>($"SELECT id FROM accounts WHERE id = @accountId{Dialect.ForUpdate}", new { accountId });

    private CommandDefinition Command(string sql, object? parameters) =>
        new(sql, parameters, transaction, cancellationToken: CancellationToken);
}
