using System.Data.Common;
using DbUp;
using Npgsql;
using Verbora.Server.Hosting;

namespace Verbora.Server.Storage;

/// <summary>
/// The learner database on a PostgreSQL server, shared by every instance of a school. Connections come from
/// one Npgsql data source (its pool); writes run at READ COMMITTED, with rows locked by the dialect's FOR UPDATE
/// where a check and a change must not interleave with another instance's.
/// </summary>
internal sealed class PostgreSqlDatabase : IDatabase, IDisposable
{
    // Held while scripts run, so instances starting together apply each script once.
    private const long MigrationLockKey = 0x5665_7262_6f72_6101;

    private readonly ILoggerFactory loggerFactory;
    private readonly NpgsqlDataSource dataSource;

    public PostgreSqlDatabase(ServerOptions options, ILoggerFactory loggerFactory)
    {
        this.loggerFactory = loggerFactory;
        ConnectionString = options.PostgreSql ?? throw new InvalidOperationException("Verbora:PostgreSql is not set.");
        dataSource = NpgsqlDataSource.Create(ConnectionString);
        MaxPoolSize = new NpgsqlConnectionStringBuilder(ConnectionString).MaxPoolSize;
    }

    public string ConnectionString { get; }

    /// <summary>The most connections this instance opens at once (Maximum Pool Size, 100 unless set).</summary>
    public int MaxPoolSize { get; }

    public StoreKind Kind => StoreKind.PostgreSql;

    public SqlDialect Dialect => SqlDialect.PostgreSql;

    public async ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken = default) =>
        await dataSource.OpenConnectionAsync(cancellationToken);

    public ValueTask<DbConnection> OpenReadAsync(CancellationToken cancellationToken = default) => OpenAsync(cancellationToken);

    public async Task<T> WriteAsync<T>(Func<StoreTransaction, Task<T>> work, CancellationToken cancellationToken = default)
    {
        await using var connection = await dataSource.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        var result = await work(new StoreTransaction(connection, transaction, Dialect, cancellationToken));
        await transaction.CommitAsync(CancellationToken.None);
        return result;
    }

    public void Migrate()
    {
        using var lockConnection = dataSource.OpenConnection();
        using (var take = new NpgsqlCommand($"SELECT pg_advisory_lock({MigrationLockKey})", lockConnection))
            take.ExecuteNonQuery();

        var result = DeployChanges.To
            .PostgresqlDatabase(ConnectionString)
            .WithScriptsEmbeddedInAssembly(SchemaScripts.Assembly, SchemaScripts.IsPostgreSql)
            .JournalToPostgresqlTable("public", "schema_versions")
            .WithTransactionPerScript()
            .LogTo(loggerFactory)
            .Build()
            .PerformUpgrade();

        using (var release = new NpgsqlCommand($"SELECT pg_advisory_unlock({MigrationLockKey})", lockConnection))
            release.ExecuteNonQuery();
        if (!result.Successful)
            throw new InvalidOperationException($"Database migration {result.ErrorScript?.Name} failed.", result.Error);
    }

    public void Release() => NpgsqlConnection.ClearAllPools();

    public void Dispose() => dataSource.Dispose();
}
