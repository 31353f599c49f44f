/*
 * Exercises the referral wallet through the HTTP routes: earnings from invited learners'
 * purchases, the payout card and withdrawal requests. InviterWithFriendsAsync builds an inviter
 * with invited learners, purchases are then recorded directly through the server's
 * ReferralAdministration service, and the replies or the withdrawals table are checked. The tests
 * sit in an abstract class that two sealed classes run, one on SQLite and one on PostgreSQL. The
 * tests of such a class share one server, so they sign up new learners instead of relying on an
 * empty store. CardNumberTests stands apart and needs no server.
 */
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Verbora.Server.Api;
using Verbora.Server.Referral;
using Verbora.Server.Tests.Infrastructure;

namespace Verbora.Server.Tests.Referral;

public abstract class WalletTests(ServerFixture fixture) : StoreTests(fixture)
{
    /// <summary>
    /// Passes the Luhn rule: doubling every second digit from the left, and taking 9 off results
    /// above 9, gives a digit sum of 80, a multiple of 10.
    /// </summary>
    internal const string ValidCard = "6037991234567893";

    /// <summary>
    /// Taken from the running server's own container, so a purchase recorded here lands in the
    /// store that the routes read.
    /// </summary>
    private ReferralAdministration Referrals => server.Server.Services.GetRequiredService<ReferralAdministration>();

    [SkippableFact]
    public async Task The_dashboard_counts_invited_learners_and_their_buys_and_holds_fresh_earnings()
    {
        var (inviter, invited) = await InviterWithFriendsAsync(2);
        await Referrals.RecordPurchaseAsync(invited[0], 5_000_000, daysAgo: 30);
        await Referrals.RecordPurchaseAsync(invited[0], 2_500_000, daysAgo: 3);
        // 64-bit amounts end to end: a share above 2^31 rials.
        await Referrals.RecordPurchaseAsync(invited[1], 20_000_000_000, daysAgo: 20);

        var reply = await server.PostAsync(ReferralApi.RevenuePath, inviter);
        Assert.Equal(200, reply.Code());
        var wallet = reply.GetProperty("wallet");
        Assert.Equal(2, wallet.GetProperty("total-invites").GetInt64());
        // Buyers are counted as learners and buys as purchases: the first friend bought twice,
        // which gives 2 buyers but 3 buys.
        Assert.Equal(2, wallet.GetProperty("buyer-counts").GetInt64());
        Assert.Equal(3, wallet.GetProperty("buy-counts").GetInt64());
        // A fifth of each purchase; the one 3 days old is still held.
        Assert.Equal(1_000_000 + 500_000 + 4_000_000_000L, wallet.GetProperty("total-balance").GetInt64());
        Assert.Equal(500_000, wallet.GetProperty("held-balance").GetInt64());
        // Total less held: 4,001,500,000 - 500,000.
        Assert.Equal(4_001_000_000L, wallet.GetProperty("withdrawable-balance").GetInt64());
        // Without a stored card the field is an empty string and not null.
        Assert.Equal("", wallet.GetProperty("card").GetString());

        var chart = reply.GetProperty("chart");
        var labels = chart.GetProperty("labels").EnumerateArray().Select(l => l.GetString()).ToList();
        var values = chart.GetProperty("values").EnumerateArray().Select(v => v.GetDouble()).ToList();
        Assert.Equal(RevenuePeriods.Count, labels.Count);
        Assert.Equal(RevenuePeriods.Count, values.Count);
        // The chart includes the held share too, and its periods must reach back to the purchase
        // made 30 days ago. Whole amounts of this size are exact in a double, so comparing for
        // equality works.
        Assert.Equal(1_000_000 + 500_000 + 4_000_000_000d, values.Sum());
        var code = (await server.PostAsync(ReferralApi.CodePath, inviter)).GetProperty("invite-code").GetString();
        Assert.Equal(code, reply.GetProperty("user").GetProperty("invite-code").GetString());
    }

    /// <summary>
    /// Walks through the refusals in order: 400 while no card is stored, 410 with a card but
    /// nothing to withdraw, 409 while an earlier request is pending. A refused card gets 422.
    /// </summary>
    [SkippableFact]
    public async Task Withdrawal_codes_follow_the_card_and_the_balance_and_one_request_may_be_pending()
    {
        var (me, invited) = await InviterWithFriendsAsync(1);
        Assert.Equal(400, (await Withdraw(me)).Code());

        Assert.Equal(422, (await server.PostAsync(ReferralApi.CardPath, new { me.uid, me.token, card = "1234" })).Code());
        Assert.Equal(200, (await server.PostAsync(ReferralApi.CardPath, new { me.uid, me.token, card = ValidCard })).Code());
        // The card comes back masked: the first six and last four digits are readable and the six
        // between are starred.
        Assert.Equal("6037-99**-****-7893", (await Wallet(me)).GetProperty("card").GetString());
        Assert.Equal(410, (await Withdraw(me)).Code());

        await Referrals.RecordPurchaseAsync(invited[0], 3_000_000, daysAgo: 20);
        Assert.Equal(200, (await Withdraw(me)).Code());
        // A fifth of 3,000,000 is 600,000, and the pending request takes all of it off the
        // withdrawable balance at once, before any payout.
        Assert.Equal(0, (await Wallet(me)).GetProperty("withdrawable-balance").GetInt64());

        // Adds a fresh 200,000 to withdraw, so that the refusal below can only come from the
        // pending request and not from an empty balance.
        await Referrals.RecordPurchaseAsync(invited[0], 1_000_000, daysAgo: 20);
        Assert.Equal(409, (await Withdraw(me)).Code());
        var rows = await server.QueryAsync<(long Amount, string Status)>(
            "SELECT amount AS Amount, status AS Status FROM withdrawals WHERE account_id = @id", new { id = long.Parse(me.uid) });
        // One row proves that the refused request stored nothing, and its amount stays what it was
        // when the request was made.
        Assert.Equal([(600_000L, ReferralLedger.Pending)], rows);
    }

    [SkippableFact]
    public async Task Two_requests_at_once_never_take_more_than_the_balance()
    {
        var (me, invited) = await InviterWithFriendsAsync(1);
        Assert.Equal(200, (await server.PostAsync(ReferralApi.CardPath, new { me.uid, me.token, card = ValidCard })).Code());
        await Referrals.RecordPurchaseAsync(invited[0], 10_000_000, daysAgo: 30);

        // Six requests race for the same 2,000,000. One may win; a loser gets 409 or 410,
        // depending on whether it meets the pending request or the emptied balance first.
        var codes = (await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => Withdraw(me)))).Select(r => r.Code()).ToList();
        Assert.Single(codes, c => c == 200);
        Assert.All(codes.Where(c => c != 200), c => Assert.Contains(c, new[] { 409, 410 }));
        // The table is summed as well, because a double withdrawal could hide behind correct
        // replies. COALESCE turns the null sum of no rows into 0.
        var total = await server.QueryAsync<long>("SELECT COALESCE(SUM(amount), 0) FROM withdrawals WHERE account_id = @id", new { id = long.Parse(me.uid) });
        Assert.Equal(2_000_000, total.Single());
    }

    /// <summary>
    /// Sends the credentials alone: the caller names no amount, so the server decides it from the
    /// balance.
    /// </summary>
    private Task<JsonElement> Withdraw(Credentials me) => server.PostAsync(ReferralApi.WithdrawPath, me);

    private async Task<JsonElement> Wallet(Credentials me) => (await server.PostAsync(ReferralApi.RevenuePath, me)).GetProperty("wallet");

    /// <summary>A learner and <paramref name="count"/> learners who registered with the learner's invite code.</summary>
    private async Task<(Credentials Inviter, List<string> InvitedPhones)> InviterWithFriendsAsync(int count)
    {
        // The inviter must exist first, since the code comes from that account. The phone numbers
        // are returned in the order of registration because RecordPurchaseAsync finds the buyer by
        // phone number.
        var inviter = await server.SignUpAsync(ServerFixture.NewPhone());
        var code = (await server.PostAsync(ReferralApi.CodePath, inviter)).GetProperty("invite-code").GetString();
        var phones = new List<string>();
        for (var i = 0; i < count; i++)
        {
            var phone = ServerFixture.NewPhone();
            Assert.Equal(200, (await server.PostAsync(SignInApi.RegisterPath, new { phonenumber = phone, fullname = "دوست", invitecode = code })).Code());
            await server.ConfirmAsync(phone);
            phones.Add(phone);
        }
        return (inviter, phones);
    }
}

public sealed class CardNumberTests
{
    /// <summary>
    /// Spaces, hyphens and Persian digits are accepted. The refused inputs are a wrong check digit
    /// (a Luhn sum of 81), 15 digits, 17 digits, a letter among the digits and an empty string.
    /// Normalize reports a refusal by returning null.
    /// </summary>
    [Theory]
    [InlineData("6037991234567893", true)]
    [InlineData("6037 9912 3456 7893", true)]
    [InlineData("6037-9912-3456-7893", true)]
    [InlineData("۶۰۳۷۹۹۱۲۳۴۵۶۷۸۹۳", true)]
    [InlineData("6037991234567894", false)]
    [InlineData("603799123456789", false)]
    [InlineData("60379912345678930", false)]
    [InlineData("6037a91234567893", false)]
    [InlineData("", false)]
    public void Card_numbers_pass_the_luhn_rule(string typed, bool valid) => Assert.Equal(valid, CardNumber.Normalize(typed) is not null);
}

public sealed class WalletOnSqlite(ServerFixture server) : WalletTests(server), IClassFixture<ServerFixture>;

public sealed class WalletOnPostgreSql(PostgreSqlServerFixture server) : WalletTests(server), IClassFixture<PostgreSqlServerFixture>;
