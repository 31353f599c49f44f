using System.Data.Common;

namespace Verbora.Server.Storage;

/// <summary>
/// A read so frequent (the home summary) that preparing its SQL and opening a connection each time show in the
/// figures: the statement stays prepared on a few long-lived read connections, taken and given back per call.
/// For ordinary reads use <see cref="DatabaseReads"/>; this skips Dapper, so <c>map</c> reads the columns itself.
/// </summary>
internal sealed class PreparedQuery<T> : IDisposable
{
    // Connections kept between calls; a burst beyond it opens more and closes them after (preparing again).
    // SQLite handles are cheap; PostgreSQL connections come from a pool shared with every other query, so up
    // to half of it is kept (with 64 callers at once, a cap of 16 sent most calls through the pool again).
    private readonly int maxIdle;

    private readonly IDatabase database;
    private readonly string sql;
    private readonly string[] parameterNames;
    private readonly Func<DbDataReader, T> map;
    private readonly Stack<Slot> idle = new();
    private readonly Func<DbDataReader, CancellationToken, Task<T?>> firstOrDefault;
    private readonly Func<DbDataReader, CancellationToken, Task<List<T>>> list;

    public PreparedQuery(IDatabase database, string sql, string[] parameterNames, Func<DbDataReader, T> map)
    {
        this.database = database;
        this.sql = sql;
        this.parameterNames = parameterNames;
        this.map = map;
        firstOrDefault = FirstOrDefaultAsync;
        list = ListAsync;
        maxIdle = database is PostgreSqlDatabase postgreSql ? Math.Max(1, postgreSql.MaxPoolSize / 2) : 256;
    }

    /// <summary>The first row mapped, or default when there is none; <paramref name="values"/> in the order of the parameter names.</summary>
    public Task<T?> QueryFirstOrDefaultAsync(CancellationToken cancellationToken, params object?[] values) =>
        QueryAsync(firstOrDefault, cancellationToken, values);

    /// <summary>Every row mapped; <paramref name="values"/> in the order of the parameter names.</summary>
    public Task<List<T>> QueryListAsync(CancellationToken cancellationToken, params object?[] values) =>
        QueryAsync(list, cancellationToken, values);

    private async Task<T?> FirstOrDefaultAsync(DbDataReader reader, CancellationToken cancellationToken) =>
        await reader.ReadAsync(cancellationToken) ? map(reader) : default;

    private async Task<List<T>> ListAsync(DbDataReader reader, CancellationToken cancellationToken)
    {
        var rows = new List<T>();
        while (await reader.ReadAsync(cancellationToken))
            rows.Add(map(reader));
        return rows;
    }

    private async Task<TResult> QueryAsync<TResult>(
        Func<DbDataReader, CancellationToken, Task<TResult>> read, CancellationToken cancellationToken, object?[] values)
    {
        Slot? kept;
        lock (idle)
            idle.TryPop(out kept);
        if (kept is not null)
        {
            try
            {
                return await RunAsync(kept, read, values, cancellationToken);
            }
            catch (DbException)
            {
                // A kept connection may have died with the database server (a restart, a fail-over) while it
                // waited: one more try on a fresh connection before the caller sees a fault.
            }
        }

        return await RunAsync(await OpenAsync(values, cancellationToken), read, values, cancellationToken);
    }

    private async Task<TResult> RunAsync<TResult>(
        Slot slot, Func<DbDataReader, CancellationToken, Task<TResult>> read, object?[] values, CancellationToken cancellationToken)
    {
        TResult result;
        try
        {
            for (var i = 0; i < values.Length; i++)
                slot.Parameters[i].Value = values[i] ?? DBNull.Value;
            await using (var reader = await slot.Command.ExecuteReaderAsync(cancellationToken))
                result = await read(reader, cancellationToken);
        }
        catch
        {
            // A connection that failed (a restarted database, a cancelled call) is not given back.
            await slot.DisposeAsync();
            throw;
        }

        var keep = false;
        lock (idle)
        {
            if (idle.Count < maxIdle)
            {
                idle.Push(slot);
                keep = true;
            }
        }

        if (!keep)
            await slot.DisposeAsync();
        return result;
    }

    public void Dispose()
    {
        lock (idle)
        {
            while (idle.TryPop(out var slot))
                slot.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private async Task<Slot> OpenAsync(object?[] values, CancellationToken cancellationToken)
    {
        var connection = await database.OpenReadAsync(cancellationToken);
        var command = connection.CreateCommand();
        command.CommandText = sql;
        var parameters = new DbParameter[parameterNames.Length];
        for (var i = 0; i < parameterNames.Length; i++)
        {
            parameters[i] = command.CreateParameter();
            parameters[i].ParameterName = parameterNames[i];
            // The first call's values give the parameters their types, which PostgreSQL needs to prepare.
            parameters[i].Value = i < values.Length ? values[i] ?? DBNull.Value : DBNull.Value;
            command.Parameters.Add(parameters[i]);
        }

        // Prepared on the server side where there is one (Npgsql keeps it on the physical connection, so a
        // connection that comes back from the pool has it already).
        await command.PrepareAsync(cancellationToken);
        return new Slot(connection, command, parameters);
    }

    private sealed record Slot(DbConnection Connection, DbCommand Command, DbParameter[] Parameters) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            await Command.DisposeAsync();
            await Connection.DisposeAsync();
        }
    }
}
