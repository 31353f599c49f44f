using Verbora.Server.Accounts;
using Verbora.Server.Hosting;
using Verbora.Server.Storage;

namespace Verbora.Server.Referral;

/// <summary>
/// Purchases recorded by operators (the admin command) and the demo referrals of a seed learner; resolve it from
/// <see cref="EmbeddedServer.Services"/>. Numbers may be typed with any digits.
/// </summary>
public sealed class ReferralAdministration
{
    private readonly IDatabase database;
    private readonly AccountRepository accounts;
    private readonly ServerClock clock;

    internal ReferralAdministration(IDatabase database, AccountRepository accounts, ServerClock clock)
    {
        this.database = database;
        this.accounts = accounts;
        this.clock = clock;
    }

    /// <summary>Records a purchase of <paramref name="amount"/> rials by the learner, <paramref name="daysAgo"/> days back.</summary>
    public async Task RecordPurchaseAsync(string phonenumber, long amount, string description = "purchase", int daysAgo = 0, CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(amount);
        ArgumentOutOfRangeException.ThrowIfNegative(daysAgo);
        var account = await RequireAsync(phonenumber, cancellationToken);
        await InsertPurchaseAsync(account.Id, amount, description, clock.NowMs - (long)TimeSpan.FromDays(daysAgo).TotalMilliseconds, cancellationToken);
    }

    /// <summary>
    /// Gives the learner three invited learners (confirmed), two of whom bought over the last months, unless the
    /// learner has invited anyone already. Returns whether anything was added.
    /// </summary>
    public async Task<bool> SeedDemoReferralsAsync(string inviterPhone, CancellationToken cancellationToken = default)
    {
        var inviter = await RequireAsync(inviterPhone, cancellationToken);
        var invited = await database.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM accounts WHERE inviter_id = @id", new { id = inviter.Id }, cancellationToken);
        if (invited > 0) return false;

        (string Name, (long Amount, int DaysAgo)[] Purchases)[] friends =
        [
            ("سارا محمدی", [(4_900_000, 150), (2_500_000, 95), (7_500_000, 40)]),
            ("علی کریمی", [(3_900_000, 70), (12_000_000, 25), (2_500_000, 5)]),
            ("نگار احمدی", []),
        ];
        for (var i = 0; i < friends.Length; i++)
        {
            // Numbers of their own range (0935…), derived from the inviter, so a second seed finds them taken.
            var phone = "0935" + ((inviter.Id * 10 + i) % 10_000_000).ToString("D7", System.Globalization.CultureInfo.InvariantCulture);
            var now = clock.NowMs;
            await database.WriteAsync(async transaction =>
            {
                var id = await accounts.CreateAsync(transaction, phone, friends[i].Name, inviter.Id, now);
                if (id is null) return false;
                await accounts.MarkConfirmedAsync(transaction, id.Value, now);
                foreach (var (amount, daysAgo) in friends[i].Purchases)
                    await transaction.ExecuteAsync(PurchaseSql, new { accountId = id.Value, amount, description = "course bundle", at = now - (long)TimeSpan.FromDays(daysAgo).TotalMilliseconds });
                return true;
            }, cancellationToken);
        }
        return true;
    }

    private const string PurchaseSql =
        "INSERT INTO purchases (account_id, amount, description, purchased_at) VALUES (@accountId, @amount, @description, @at)";

    private async Task InsertPurchaseAsync(long accountId, long amount, string description, long at, CancellationToken cancellationToken)
    {
        await database.ExecuteAsync(PurchaseSql, new { accountId, amount, description, at }, cancellationToken);
    }

    private async Task<Account> RequireAsync(string phonenumber, CancellationToken cancellationToken)
    {
        if (!PhoneNumber.TryNormalize(phonenumber, out var phone))
            throw new ArgumentException($"'{phonenumber}' is not a mobile number.", nameof(phonenumber));
        return await accounts.FindByPhoneAsync(phone, cancellationToken)
            ?? throw new KeyNotFoundException($"No account for {phonenumber}.");
    }
}
