using System.Collections.Concurrent;
using System.Data.Common;
using DbUp;
using Microsoft.Data.Sqlite;
using Verbora.Server.Hosting;

namespace Verbora.Server.Storage;

/// <summary>The learner database as one SQLite file in the data folder, in WAL mode, readable by its owner only.</summary>
internal sealed class SqliteDatabase : IDatabase
{
    public const string FileName = "verbora.db";

    private const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    // One writer at a time per file in this process: SQLite allows a single writer anyway, and waiting here
    // costs nothing where its own busy retries sleep in steps of a tenth of a second and more.
    private static readonly ConcurrentDictionary<string, SemaphoreSlim> WriteGates = new(StringComparer.Ordinal);

    private readonly ILoggerFactory loggerFactory;
    private readonly SemaphoreSlim writeGate;

    static SqliteDatabase()
    {
        // SQLite counts every allocation under one process-wide mutex unless told not to; with many readers at
        // once that mutex is what they wait on. Only possible before SQLite's first use in the process, else a no-op.
        SQLitePCL.Batteries_V2.Init();
        _ = SQLitePCL.raw.sqlite3_config(SqliteConfigMemStatus, 0);
    }

    private const int SqliteConfigMemStatus = 9;

    public SqliteDatabase(ServerOptions options, ILoggerFactory loggerFactory)
    {
        this.loggerFactory = loggerFactory;
        FilePath = Path.Combine(options.DataFolder, FileName);
        PrepareFiles(options.DataFolder, FilePath);
        ConnectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            ForeignKeys = true,
            // Waits this long for a writer of another process (the admin command) instead of failing.
            DefaultTimeout = 30,
        }.ToString();
        // Reads need neither the foreign key pragma nor write access; pooled handles are reused as they are.
        ReadConnectionString = new SqliteConnectionStringBuilder(ConnectionString) { Mode = SqliteOpenMode.ReadOnly, ForeignKeys = null }.ToString();
        writeGate = WriteGates.GetOrAdd(FilePath, _ => new SemaphoreSlim(1, 1));
    }

    public string ReadConnectionString { get; }

    public string ConnectionString { get; }

    public string FilePath { get; }

    public StoreKind Kind => StoreKind.Sqlite;

    public SqlDialect Dialect => SqlDialect.Sqlite;

    public async ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken = default)
    {
        var connection = new SqliteConnection(ConnectionString);
        await connection.OpenAsync(cancellationToken);
        return connection;
    }

    public async ValueTask<DbConnection> OpenReadAsync(CancellationToken cancellationToken = default)
    {
        var connection = new SqliteConnection(ReadConnectionString);
        await connection.OpenAsync(cancellationToken);
        return connection;
    }

    public async Task<T> WriteAsync<T>(Func<StoreTransaction, Task<T>> work, CancellationToken cancellationToken = default)
    {
        await writeGate.WaitAsync(cancellationToken);
        try
        {
            await using var connection = new SqliteConnection(ConnectionString);
            await connection.OpenAsync(cancellationToken);
            // Not deferred: BEGIN IMMEDIATE, so the write lock is taken before the first read of the work.
            await using var transaction = connection.BeginTransaction(deferred: false);
            var result = await work(new StoreTransaction(connection, transaction, Dialect, cancellationToken));
            await transaction.CommitAsync(CancellationToken.None);
            return result;
        }
        finally
        {
            writeGate.Release();
        }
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
            .WithScriptsEmbeddedInAssembly(SchemaScripts.Assembly, SchemaScripts.IsSqlite)
            .JournalToSqliteTable("schema_versions")
            .WithTransactionPerScript()
            .LogTo(loggerFactory)
            .Build()
            .PerformUpgrade();

        if (!result.Successful)
            throw new InvalidOperationException($"Database migration {result.ErrorScript?.Name} failed.", result.Error);
        RestrictFileModes(FilePath);
    }

    /// <summary>Closes the pooled connections of this file only, so the folder can be removed or reopened.</summary>
    public void Release()
    {
        using var connection = new SqliteConnection(ConnectionString);
        SqliteConnection.ClearPool(connection);
        using var reader = new SqliteConnection(ReadConnectionString);
        SqliteConnection.ClearPool(reader);
    }

    /// <summary>
    /// The folder is made owner-only and the database file is created empty with mode 0600 before SQLite opens
    /// it; SQLite gives its -wal and -shm files the database file's mode. Files left readable by an earlier
    /// version are narrowed: they hold names, numbers and token hashes.
    /// </summary>
    private static void PrepareFiles(string folder, string file)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }

        if (!Directory.Exists(folder))
            Directory.CreateDirectory(folder, OwnerOnlyFolder);
        if (!File.Exists(file))
        {
            try
            {
                using var created = new FileStream(file, new FileStreamOptions
                {
                    Mode = FileMode.CreateNew,
                    Access = FileAccess.Write,
                    UnixCreateMode = OwnerOnlyFile,
                });
            }
            catch (IOException) when (File.Exists(file))
            {
                // Another instance on the same folder created it first.
            }
        }

        RestrictFileModes(file);
    }

    private static void RestrictFileModes(string file)
    {
        if (OperatingSystem.IsWindows())
            return;
        foreach (var path in new[] { file, file + "-wal", file + "-shm" })
        {
            try
            {
                if (File.Exists(path) && (File.GetUnixFileMode(path) & ~OwnerOnlyFile) != 0)
                    File.SetUnixFileMode(path, OwnerOnlyFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Not ours to change (another user's file): leave it as it is.
            }
        }
    }
}
