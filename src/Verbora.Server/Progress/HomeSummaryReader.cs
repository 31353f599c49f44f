using System.Data.Common;
using Verbora.Server.Storage;

namespace Verbora.Server.Progress;

/// <summary>
/// Everything the home summary shows, in one query: name, picture and progress. The summary is the app's most
/// frequent call, so the usual case (no idle levels due) is this one prepared read and nothing else.
/// </summary>
internal sealed class HomeSummaryReader(IDatabase database) : IDisposable
{
    private readonly PreparedQuery<HomeSummaryRow> query = new(
        database,
        """
        SELECT a.full_name, pic.picture_id, p.level, p.xp_in_level, p.last_active_on, p.idle_levels_charged
        FROM accounts a
        LEFT JOIN learner_progress p ON p.account_id = a.id
        LEFT JOIN profile_pictures pic ON pic.account_id = a.id
        WHERE a.id = @accountId
        """,
        ["@accountId"],
        Map);

    public Task<HomeSummaryRow?> ReadAsync(long accountId, CancellationToken cancellationToken) =>
        query.QueryFirstOrDefaultAsync(cancellationToken, accountId);

    public void Dispose() => query.Dispose();

    private static HomeSummaryRow Map(DbDataReader row) => new()
    {
        FullName = row.GetString(0),
        PictureId = row.IsDBNull(1) ? null : row.GetString(1),
        Level = row.IsDBNull(2) ? null : Convert.ToInt32(row.GetValue(2), System.Globalization.CultureInfo.InvariantCulture),
        XpInLevel = row.IsDBNull(3) ? 0 : Convert.ToInt32(row.GetValue(3), System.Globalization.CultureInfo.InvariantCulture),
        LastActiveOn = row.IsDBNull(4) ? null : row.GetString(4),
        IdleLevelsCharged = row.IsDBNull(5) ? 0 : Convert.ToInt32(row.GetValue(5), System.Globalization.CultureInfo.InvariantCulture),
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
