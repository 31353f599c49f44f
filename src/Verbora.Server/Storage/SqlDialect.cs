using Microsoft.Data.Sqlite;
using Npgsql;

namespace Verbora.Server.Storage;

/// <summary>
/// Where SQLite and PostgreSQL SQL differ. Upserts (<c>INSERT … ON CONFLICT (…) DO UPDATE SET c = excluded.c</c>
/// or <c>DO NOTHING</c>) and <c>RETURNING id</c> are spelled the same in both and are written in plain SQL.
/// Instants are BIGINT Unix milliseconds from the server's clock and calendar days are TEXT yyyy-MM-dd in both
/// stores, never database time functions, so tests can move the clock.
/// </summary>
internal abstract class SqlDialect
{
    public static readonly SqlDialect Sqlite = new SqliteDialect();
    public static readonly SqlDialect PostgreSql = new PostgreSqlDialect();

    /// <summary>
    /// Appended to a SELECT inside a write transaction to lock the rows read until the commit. SQLite needs
    /// none: its write transaction already holds the whole file.
    /// </summary>
    public abstract string ForUpdate { get; }

    /// <summary>LIKE that ignores letter case (ASCII in SQLite).</summary>
    public abstract string CaseInsensitiveLike { get; }

    /// <summary>The larger of two values: <c>{Greatest}(a, b)</c>.</summary>
    public abstract string Greatest { get; }

    /// <summary>The smaller of two values: <c>{Least}(a, b)</c>.</summary>
    public abstract string Least { get; }

    /// <summary>
    /// "<paramref name="column"/> is one of the list parameter": Dapper expands <c>IN @list</c> on SQLite but sends
    /// an array to PostgreSQL, which needs <c>= ANY(@list)</c>. Pass the list as an array or List.
    /// </summary>
    public abstract string IsAnyOf(string column, string listParameter);

    /// <summary>Whether the exception is a unique or primary key violation (prefer ON CONFLICT where possible).</summary>
    public abstract bool IsUniqueViolation(Exception exception);

    private sealed class SqliteDialect : SqlDialect
    {
        public override string ForUpdate => "";
        public override string CaseInsensitiveLike => "LIKE";
        public override string Greatest => "MAX";
        public override string Least => "MIN";
        public override string IsAnyOf(string column, string listParameter) => $"{column} IN {listParameter}";

        // 2067 SQLITE_CONSTRAINT_UNIQUE, 1555 SQLITE_CONSTRAINT_PRIMARYKEY
        public override bool IsUniqueViolation(Exception exception) =>
            exception is SqliteException { SqliteErrorCode: 19, SqliteExtendedErrorCode: 2067 or 1555 };
    }

    private sealed class PostgreSqlDialect : SqlDialect
    {
        public override string ForUpdate => " FOR UPDATE";
        public override string CaseInsensitiveLike => "ILIKE";
        public override string Greatest => "GREATEST";
        public override string Least => "LEAST";
        public override string IsAnyOf(string column, string listParameter) => $"{column} = ANY({listParameter})";

        public override bool IsUniqueViolation(Exception exception) =>
            exception is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };
    }
}
