using System.Data.Common;
using System.Globalization;
using Verbora.Server.Storage;

namespace Verbora.Server.Progress;

/// <summary>
/// Everything the home summary shows, in one query: name, picture and progress. The summary is the app's most
/// frequent call, so the usual case (no idle levels due) is this one prepared read and nothing else. On
/// PostgreSQL, where each read is a round trip, reads arriving together share one query for all their learners.
/// </summary>
internal sealed class HomeSummaryReader : IDisposable
{
    private const string Columns = "a.full_name, pic.picture_id, p.level, p.xp_in_level, p.last_active_on, p.idle_levels_charged";

    private const string Joins = """
        FROM accounts a
        LEFT JOIN learner_progress p ON p.account_id = a.id
        LEFT JOIN profile_pictures pic ON pic.account_id = a.id
        """;

    // Measured with 64 callers at once on loopback: one or two batches in flight gave 1.7x the reads of a read
    // each; four or eight fell back towards it (each batch smaller, the round trips again the cost).
    internal const int BatchesInFlight = 2;
    internal const int MostLearnersPerBatch = 64;

    private readonly PreparedQuery<HomeSummaryRow>? single;
    private readonly PreparedQuery<(long Id, HomeSummaryRow Row)>? many;
    private readonly CoalescedReads<long, HomeSummaryRow>? batches;

    public HomeSummaryReader(IDatabase database)
    {
        if (database.Kind == StoreKind.PostgreSql)
        {
            many = new(database, $"SELECT a.id, {Columns} {Joins} WHERE a.id = ANY(@accountIds)", ["@accountIds"], row => (row.GetInt64(0), Map(row, 1)));
            batches = new(ReadManyAsync, BatchesInFlight, MostLearnersPerBatch);
        }
        else
        {
            single = new(database, $"SELECT {Columns} {Joins} WHERE a.id = @accountId", ["@accountId"], row => Map(row, 0));
        }
    }

    /// <summary>The learner's row, or null when there is no such account.</summary>
    public Task<HomeSummaryRow?> ReadAsync(long accountId, CancellationToken cancellationToken) =>
        batches is not null ? batches.ReadAsync(accountId, cancellationToken) : single!.QueryFirstOrDefaultAsync(cancellationToken, accountId);

    public void Dispose()
    {
        batches?.Dispose();
        many?.Dispose();
        single?.Dispose();
    }

    private async Task<Dictionary<long, HomeSummaryRow>> ReadManyAsync(long[] accountIds, CancellationToken cancellationToken)
    {
        var rows = await many!.QueryListAsync(cancellationToken, accountIds);
        var byId = new Dictionary<long, HomeSummaryRow>(rows.Count);
        foreach (var (id, row) in rows)
            byId[id] = row;
        return byId;
    }

    private static HomeSummaryRow Map(DbDataReader row, int first) => new()
    {
        FullName = row.GetString(first),
        PictureId = row.IsDBNull(first + 1) ? null : row.GetString(first + 1),
        Level = row.IsDBNull(first + 2) ? null : Convert.ToInt32(row.GetValue(first + 2), CultureInfo.InvariantCulture),
        XpInLevel = row.IsDBNull(first + 3) ? 0 : Convert.ToInt32(row.GetValue(first + 3), CultureInfo.InvariantCulture),
        LastActiveOn = row.IsDBNull(first + 4) ? null : row.GetString(first + 4),
        IdleLevelsCharged = row.IsDBNull(first + 5) ? 0 : Convert.ToInt32(row.GetValue(first + 5), CultureInfo.InvariantCulture),
    };
}

internal sealed class HomeSummaryRow
{
    public string FullName { get; init; } = "";
    public string? PictureId { get; init; }
    public int? Level { get; init; }
    public int XpInLevel { get; init; }
    public string? LastActiveOn { get; init; }
    public int IdleLevelsCharged { get; init; }

    /// <summary>The progress part, or null when the learner has no progress row yet.</summary>
    public LearnerProgress? Progress(long accountId) => Level is { } level && LastActiveOn is { } lastActive
        ? new LearnerProgress { AccountId = accountId, Level = level, XpInLevel = XpInLevel, LastActiveOn = lastActive, IdleLevelsCharged = IdleLevelsCharged }
        : null;
}
