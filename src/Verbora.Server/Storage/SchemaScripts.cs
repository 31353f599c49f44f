/*
 * Tells each store's embedded SQL scripts apart by resource name prefix; SqliteDatabase.Migrate
 * passes IsSqlite as its script filter, and FileNames lists a store's scripts without the prefix.
 */
using System.Reflection;

namespace Verbora.Server.Storage;

/// <summary>The embedded schema scripts of each store (Storage/Migrations/Sqlite and …/PostgreSql), applied in name order.</summary>
internal static class SchemaScripts
{
    private const string SqlitePrefix = "Verbora.Server.Storage.Migrations.";
    private const string PostgreSqlPrefix = "Verbora.Server.Storage.Migrations.PostgreSql.";

    public static Assembly Assembly => typeof(SchemaScripts).Assembly;

    /// <summary>
    /// The PostgreSQL prefix begins with the SQLite one, so without the exclusion a name such as
    /// Verbora.Server.Storage.Migrations.PostgreSql.0001_x.sql would count for both stores.
    /// </summary>
    public static bool IsSqlite(string resourceName) =>
        resourceName.StartsWith(SqlitePrefix, StringComparison.Ordinal)
        && !resourceName.StartsWith(PostgreSqlPrefix, StringComparison.Ordinal)
        && resourceName.EndsWith(".sql", StringComparison.Ordinal);

    public static bool IsPostgreSql(string resourceName) =>
        resourceName.StartsWith(PostgreSqlPrefix, StringComparison.Ordinal) && resourceName.EndsWith(".sql", StringComparison.Ordinal);

    /// <summary>The file names of one store's scripts, e.g. 0001_accounts_sessions_codes.sql.</summary>
    public static IReadOnlyList<string> FileNames(StoreKind store)
    {
        var (filter, prefix) = store == StoreKind.Sqlite
            ? ((Func<string, bool>)IsSqlite, SqlitePrefix)
            : (IsPostgreSql, PostgreSqlPrefix);
        // Ordinal order compares characters, not numbers: 0010 follows 0002, but an unpadded 10
        // would come before 2.
        return Assembly.GetManifestResourceNames().Where(filter).Select(name => name[prefix.Length..]).Order(StringComparer.Ordinal).ToList();
    }
}
