/*
 * Checks the database layer beneath the API: rollback of a failed write, the SQL that differs
 * between stores, and the record of applied schema scripts. The abstract class holds the tests
 * that need a running store, and its two sealed subclasses run them on SQLite and PostgreSQL.
 * SchemaScriptTests needs no server, since it only compares the scripts embedded in the assembly.
 * Accounts are inserted directly with SQL under fresh phone numbers, because the store is shared
 * within a class.
 */
using Microsoft.Extensions.DependencyInjection;
using Verbora.Server.Storage;
using Verbora.Server.Tests.Infrastructure;

namespace Verbora.Server.Tests;

/// <summary>The store seam itself: transactions and the dialect, on each store.</summary>
public abstract class StorageTests(ServerFixture fixture) : StoreTests(fixture)
{
    /// <summary>
    /// Resolved from the running server's services, so the tests use the database the server itself
    /// is configured with.
    /// </summary>
    private IDatabase Database => server.Server.Services.GetRequiredService<IDatabase>();

    /// <summary>
    /// Counts outside the write transaction, so it sees only what was committed.
    /// </summary>
    private Task<long> CountAsync(string phone) =>
        Database.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM accounts WHERE phone_number = @phone", new { phone }, default);

    // Confirmed, so the housekeeping pass that runs at the server's start never removes the row mid-test.
    private static Task InsertAccountAsync(StoreTransaction transaction, string phone) =>
        transaction.ExecuteAsync(
            "INSERT INTO accounts (phone_number, full_name, invite_code, created_at, confirmed_at) VALUES (@phone, 'T', @code, 0, 0)",
            new { phone, code = Guid.NewGuid().ToString("N")[..8] });

    [SkippableFact]
    public async Task A_failure_inside_a_write_undoes_every_statement_before_it()
    {
        var phone = ServerFixture.NewPhone();

        // The exception is thrown after the insert has run, and it must reach the caller
        // unchanged. The type argument is spelled out because the lambda only throws and gives the
        // compiler no result type.
        await Assert.ThrowsAsync<TimeoutException>(() => Database.WriteAsync<int>(async transaction =>
        {
            await InsertAccountAsync(transaction, phone);
            throw new TimeoutException("gateway");
        }));

        Assert.Equal(0, await CountAsync(phone));
        // Inserting the same number again shows that the undone row left nothing behind that would
        // clash with it.
        await Database.WriteAsync(async transaction =>
        {
            await InsertAccountAsync(transaction, phone);
            return 0;
        });
        Assert.Equal(1, await CountAsync(phone));
    }

    [SkippableFact]
    public async Task The_dialect_recognises_a_duplicate_and_its_functions_and_row_lock_run()
    {
        var phone = ServerFixture.NewPhone();
        await Database.WriteAsync(async transaction =>
        {
            await InsertAccountAsync(transaction, phone);
            return 0;
        });

        // The exception is captured, not asserted by type, because each store's driver throws its
        // own; the dialect has to recognise it.
        var duplicate = await Record.ExceptionAsync(() => Database.WriteAsync(async transaction =>
        {
            await InsertAccountAsync(transaction, phone);
            return 0;
        }));
        // The row has created_at 0, so the greater of 0 and 7 plus the lesser of them is 7 + 0 =
        // 7, a result that swapped functions would also give but a missing one would not. It runs
        // inside a write because a row lock lasts only as long as its transaction.
        var locked = await Database.WriteAsync(transaction => transaction.QuerySingleAsync<long>(
            $"SELECT {transaction.Dialect.Greatest}(created_at, 7) + {transaction.Dialect.Least}(created_at, 7) FROM accounts " +
            $"WHERE phone_number {transaction.Dialect.CaseInsensitiveLike} @phone AND {transaction.Dialect.IsAnyOf("phone_number", "@phones")}" +
            transaction.Dialect.ForUpdate,
            new { phone, phones = new[] { "0", phone } }));

        Assert.NotNull(duplicate);
        Assert.True(Database.Dialect.IsUniqueViolation(duplicate), duplicate.GetType().Name);
        Assert.False(Database.Dialect.IsUniqueViolation(new InvalidOperationException()));
        Assert.Equal(7, locked);
    }

    [SkippableFact]
    public async Task Every_script_of_the_store_is_recorded_as_applied()
    {
        var applied = await server.QueryAsync<string>("SELECT scriptname FROM schema_versions");

        // Cuts each recorded name down to its file name. The backward search starts at Length - 5,
        // just before the dot of ".sql", and so finds the dot in front of "0001_...". Ordinal
        // sorting makes the comparison independent of row order and culture.
        Assert.Equal(SchemaScripts.FileNames(server.Store), applied.Select(name => name[(name.LastIndexOf('.', name.Length - 5) + 1)..]).Order(StringComparer.Ordinal));
    }
}

public sealed class StorageOnSqlite(ServerFixture server) : StorageTests(server), IClassFixture<ServerFixture>;

public sealed class StorageOnPostgreSql(PostgreSqlServerFixture server) : StorageTests(server), IClassFixture<PostgreSqlServerFixture>;

/// <summary>The scripts of the two stores, side by side.</summary>
public sealed class SchemaScriptTests
{
    [Fact]
    public void Both_stores_have_a_script_of_every_name()
    {
        var sqlite = SchemaScripts.FileNames(StoreKind.Sqlite);

        // Needed because two empty lists would be equal and Assert.All passes on an empty one.
        Assert.NotEmpty(sqlite);
        Assert.Equal(sqlite, SchemaScripts.FileNames(StoreKind.PostgreSql));
        Assert.All(sqlite, name => Assert.Matches(@"^\d{4}_[a-z0-9_]+\.sql$", name));
    }

    [Fact]
    public void SQLite_scripts_keep_the_names_databases_made_before_the_store_folders_recorded()
    {
        // A changed name would make DbUp run 0001 again on every existing database, and fail.
        var names = SchemaScripts.Assembly.GetManifestResourceNames();

        Assert.Contains("Verbora.Server.Storage.Migrations.0001_accounts_sessions_codes.sql", names);
        Assert.True(SchemaScripts.IsSqlite("Verbora.Server.Storage.Migrations.0001_accounts_sessions_codes.sql"));
        // The PostgreSQL name starts with the same prefix as the SQLite one, so a plain prefix
        // test would not tell them apart.
        Assert.False(SchemaScripts.IsSqlite("Verbora.Server.Storage.Migrations.PostgreSql.0001_accounts_sessions_codes.sql"));
    }
}
