using System.Data.Common;

namespace Verbora.Server.Storage;

/// <summary>
/// The learner database, SQLite or PostgreSQL. Repositories read through <see cref="OpenAsync"/> (pooled
/// connections) and change data only inside <see cref="WriteAsync{T}"/>, one transaction per operation.
/// </summary>
internal interface IDatabase
{
    StoreKind Kind { get; }

    /// <summary>The few pieces of SQL the two stores spell differently.</summary>
    SqlDialect Dialect { get; }

    /// <summary>A pooled connection outside a transaction (prefer <see cref="WriteAsync{T}"/> for changes).</summary>
    ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken = default);

    /// <summary>A pooled connection that only reads (SQLite opens the file read-only, without the per-open pragmas).</summary>
    ValueTask<DbConnection> OpenReadAsync(CancellationToken cancellationToken = default);

    /// <summary>
    /// Runs <paramref name="work"/> in one transaction and commits it; any exception rolls everything back.
    /// SQLite takes its write lock up front and this process lets one writer in at a time, so a burst
    /// queues instead of retrying on a busy file.
    /// </summary>
    Task<T> WriteAsync<T>(Func<StoreTransaction, Task<T>> work, CancellationToken cancellationToken = default);

    /// <summary>Applies the versioned schema scripts that have not run yet.</summary>
    void Migrate();

    /// <summary>Closes pooled connections, so a folder can be removed or a database dropped.</summary>
    void Release();
}

internal enum StoreKind
{
    Sqlite,
    PostgreSql,
}
