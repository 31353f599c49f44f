/*
 * Works out an inviter's referral earnings on each call from purchases and withdrawal requests.
 * The dashboard read and the withdrawal check share the same two SQL texts and the same balance
 * step, so the figure shown and the figure paid out follow one rule. The dashboard path opens its
 * own connection and adds counters, the masked card and a monthly chart; the withdrawal path reads
 * inside the caller's transaction, which should already hold the learner's row. The clock decides
 * which earnings are still held and which months are charted.
 */
using Dapper;
using Verbora.Server.Hosting;
using Verbora.Server.Storage;

namespace Verbora.Server.Referral;

/// <summary>
/// What a learner earns from the learners they invited: a share of each purchase, held for a while (refunds)
/// and then withdrawable, less what was already asked for. Everything is worked out from the purchases and the
/// withdrawal requests; no balance is stored, so nothing can drift.
/// </summary>
internal sealed class ReferralLedger(IDatabase database, ServerClock clock)
{
    /// <summary>The inviter's share of an invited learner's purchase, in percent.</summary>
    public const int SharePercent = 20;

    /// <summary>Earnings become withdrawable this long after the purchase.</summary>
    public static readonly TimeSpan HoldPeriod = TimeSpan.FromDays(14);

    /// <summary>
    /// Both statuses are written into SQL text and compared with stored rows, so changing a value
    /// here leaves existing rows unmatched.
    /// </summary>
    public const string Pending = "pending";
    public const string Rejected = "rejected";

    public sealed record Dashboard(
        string InviteCode, long Invites, long Buyers, long Buys, long TotalEarned, long Held, long Withdrawable,
        string Card, IReadOnlyList<string> ChartLabels, IReadOnlyList<double> ChartValues);

    public sealed record Balances(long Earned, long Held, long Requested)
    {
        /// <summary>
        /// With 6,660,000 earned, 500,000 held and nothing requested this gives 6,160,000; once
        /// that sum is requested it gives 0. It stops at 0 when requests exceed the released
        /// earnings.
        /// </summary>
        public long Withdrawable => Math.Max(0, Earned - Held - Requested);
    }

    /// <summary>
    /// Dapper fills these by column alias, so a property and its alias in the SQL must be renamed
    /// together.
    /// </summary>
    private sealed class Counters
    {
        public string InviteCode { get; init; } = "";
        public long Invites { get; init; }
        public long Buyers { get; init; }
        public long Buys { get; init; }
    }

    private sealed class Earning
    {
        public long PurchasedAt { get; init; }
        public long Share { get; init; }
    }

    // The inviter's share of every purchase by a learner they invited (integer rials, rounded down).
    private static readonly string EarningsSql =
        $"""
        SELECT p.purchased_at AS PurchasedAt, p.amount * {SharePercent} / 100 AS Share
        FROM purchases p JOIN accounts a ON a.id = p.account_id
        WHERE a.inviter_id = @accountId
        """;

    public async Task<Dashboard> ReadAsync(long accountId, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        // Invites counts confirmed accounts only, while buyers and buys take in purchases by every
        // invited account. An unknown account yields no row, and the call throws.
        var counters = await connection.QuerySingleAsync<Counters>(new CommandDefinition(
            """
            SELECT me.invite_code AS InviteCode,
                (SELECT COUNT(*) FROM accounts a WHERE a.inviter_id = me.id AND a.confirmed_at IS NOT NULL) AS Invites,
                (SELECT COUNT(DISTINCT p.account_id) FROM purchases p JOIN accounts a ON a.id = p.account_id WHERE a.inviter_id = me.id) AS Buyers,
                (SELECT COUNT(*) FROM purchases p JOIN accounts a ON a.id = p.account_id WHERE a.inviter_id = me.id) AS Buys
            FROM accounts me WHERE me.id = @accountId
            """,
            new { accountId }, cancellationToken: cancellationToken));
        var earnings = (await connection.QueryAsync<Earning>(new CommandDefinition(EarningsSql, new { accountId }, cancellationToken: cancellationToken))).AsList();
        var requested = await connection.ExecuteScalarAsync<long>(new CommandDefinition(RequestedSql, new { accountId }, cancellationToken: cancellationToken));
        var card = await connection.QuerySingleOrDefaultAsync<string>(new CommandDefinition(
            "SELECT card_number FROM bank_cards WHERE account_id = @accountId", new { accountId }, cancellationToken: cancellationToken));

        var balances = Balance(earnings, requested);
        var (labels, values) = Chart(earnings);
        return new Dashboard(counters.InviteCode, counters.Invites, counters.Buyers, counters.Buys,
            balances.Earned, balances.Held, balances.Withdrawable, card is null ? "" : CardNumber.Masked(card), labels, values);
    }

    /// <summary>The balances as they stand inside <paramref name="transaction"/> (a withdrawal checks these).</summary>
    public async Task<Balances> ReadBalancesAsync(StoreTransaction transaction, long accountId)
    {
        var earnings = await transaction.QueryAsync<Earning>(EarningsSql, new { accountId });
        return Balance(earnings, await transaction.ExecuteScalarAsync<long>(RequestedSql, new { accountId }));
    }

    private Balances Balance(List<Earning> earnings, long requested)
    {
        // A purchase exactly 14 days old is no longer held, because the comparison below is
        // strict.
        var heldSince = clock.NowMs - (long)HoldPeriod.TotalMilliseconds;
        long earned = 0, held = 0;
        foreach (var e in earnings)
        {
            // Shares arrive already rounded per purchase: two purchases of 99 earn 19 + 19 = 38,
            // not 39.
            earned += e.Share;
            if (e.PurchasedAt > heldSince) held += e.Share;
        }
        return new Balances(earned, held, requested);
    }

    private (IReadOnlyList<string>, IReadOnlyList<double>) Chart(List<Earning> earnings)
    {
        var months = RevenuePeriods.Shown(clock.Today);
        var values = new double[months.Count];
        foreach (var e in earnings)
        {
            var index = IndexOf(months, RevenuePeriods.MonthOf(clock.DayOf(e.PurchasedAt)));
            // Earnings outside the months shown are left out of the chart but still count in the
            // balances; a month without earnings stays 0.
            if (index >= 0) values[index] += e.Share;
        }
        return (months.Select(m => m.Name).ToArray(), values);
    }

    private static int IndexOf(IReadOnlyList<RevenuePeriods.Month> months, RevenuePeriods.Month month)
    {
        // Months compare by year and number, so the same month of another year does not match.
        for (var i = 0; i < months.Count; i++)
            if (months[i] == month) return i;
        return -1;
    }

    /// <summary>
    /// Any status but rejected reduces the balance, so rejecting a request frees its amount again.
    /// COALESCE turns the null sum of no requests into 0.
    /// </summary>
    private const string RequestedSql =
        $"SELECT COALESCE(SUM(amount), 0) FROM withdrawals WHERE account_id = @accountId AND status <> '{Rejected}'";
}
