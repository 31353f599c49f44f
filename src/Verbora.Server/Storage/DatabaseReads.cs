/*
 * Runs one SQL statement through Dapper without the caller handling a connection. Each read opens
 * its own connection and awaits the result before disposing it, so two calls share no transaction
 * or snapshot. The write goes through WriteAsync instead, which commits it or rolls it back alone.
 */
using Dapper;

namespace Verbora.Server.Storage;

/// <summary>Single reads on a pooled read-only connection, outside any transaction.</summary>
internal static class DatabaseReads
{
    public static async Task<T?> QuerySingleOrDefaultAsync<T>(this IDatabase database, string sql, object? parameters, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenReadAsync(cancellationToken);
        // No row gives default(T), which is 0 rather than null when T is long; more than one row
        // throws, so the SQL must select by something unique.
        return await connection.QuerySingleOrDefaultAsync<T>(new CommandDefinition(sql, parameters, cancellationToken: cancellationToken));
    }

    public static async Task<T?> ExecuteScalarAsync<T>(this IDatabase database, string sql, object? parameters, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenReadAsync(cancellationToken);
        return await connection.ExecuteScalarAsync<T>(new CommandDefinition(sql, parameters, cancellationToken: cancellationToken));
    }

    public static async Task<List<T>> QueryAsync<T>(this IDatabase database, string sql, object? parameters, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenReadAsync(cancellationToken);
        // Dapper buffers the rows by default, so the list is complete before the connection is
        // disposed, and AsList returns that same list uncopied.
        return (await connection.QueryAsync<T>(new CommandDefinition(sql, parameters, cancellationToken: cancellationToken))).AsList();
    }

    /// <summary>A write that is one statement and needs nothing read first, as a transaction of its own.</summary>
    public static Task<int> ExecuteAsync(this IDatabase database, string sql, object? parameters, CancellationToken cancellationToken) =>
        database.WriteAsync(transaction => transaction.ExecuteAsync(sql, parameters), cancellationToken);
}
