using System.Data.Common;
using DbUp;
using Microsoft.Data.Sqlite;
using Verbora.Server.Hosting;

namespace Verbora.Server.Storage;

/// <summary>The learner database as one SQLite file in the data folder, in WAL mode.</summary>
internal sealed class SqliteDatabase : IDatabase
{
    public const string FileName = "verbora.db";

    private readonly ILoggerFactory loggerFactory;

    public SqliteDatabase(ServerOptions options, ILoggerFactory loggerFactory)
    {
        this.loggerFactory = loggerFactory;
        Directory.CreateDirectory(options.DataFolder);
        ConnectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(options.DataFolder, FileName),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            ForeignKeys = true,
            // Waits this long for another writer (the admin command, a second instance) instead of failing.
            DefaultTimeout = 30,
        }.ToString();
    }

    public string ConnectionString { get; }

    public async ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken = default)
    {
        var connection = new SqliteConnection(ConnectionString);
        await connection.OpenAsync(cancellationToken);
        return connection;
    }

    public void Migrate()
    {
        using (var connection = new SqliteConnection(ConnectionString))
        {
            connection.Open();
            using var wal = connection.CreateCommand();
            // WAL lets readers go on while a sign-in writes; the mode is stored in the file.
            wal.CommandText = "PRAGMA journal_mode=WAL;";
            wal.ExecuteNonQuery();
        }

        var result = DeployChanges.To
            .SqliteDatabase(ConnectionString)
            .WithScriptsEmbeddedInAssembly(typeof(SqliteDatabase).Assembly, name => name.Contains(".Storage.Migrations.", StringComparison.Ordinal))
            .JournalToSqliteTable("schema_versions")
            .WithTransactionPerScript()
            .LogTo(loggerFactory)
            .Build()
            .PerformUpgrade();

        if (!result.Successful)
            throw new InvalidOperationException($"Database migration {result.ErrorScript?.Name} failed.", result.Error);
    }

    /// <summary>Closes the pooled connections of this file only, so the folder can be removed or reopened.</summary>
    public void ReleaseFile()
    {
        using var connection = new SqliteConnection(ConnectionString);
        SqliteConnection.ClearPool(connection);
    }
}
