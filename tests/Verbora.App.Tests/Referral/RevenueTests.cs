/*
 * Opens the revenue screen through SectionRun against a fake backend and checks both tabs, the
 * price format and the notices. The fake gives one body to all requests, so a test first waits
 * until the screen has read the dashboard and only then swaps in the reply for the next action.
 * Dashboard builds the usual reply, with parameters for the parts that the tests vary. Notices are
 * collected by the run and compared by their text.
 */
using System.Text.Json;
using Verbora.App.Referral;
using Verbora.App.Scenes;
using Verbora.App.Tests.Support;

namespace Verbora.App.Tests.Referral;

/// <summary>The revenue screen's two tabs against replies of chosen shapes.</summary>
public sealed class RevenueTests : IDisposable
{
    private readonly FakeBackend _fake = new();
    private readonly SectionRun _run;

    public RevenueTests()
    {
        // Set before the run is created, because the start-up request already needs a reply with a
        // version in it.
        _fake.Body = Dashboard();
        _run = new SectionRun(_fake.Address);
        Learners.Store("1", "token");
    }

    public void Dispose()
    {
        _run.Dispose();
        _fake.Dispose();
    }

    private Engine.Hosting.HeadlessHost Host => _run.App.Host;

    /// <summary>A dashboard reply (also carrying the start-up authorization's "version").</summary>
    private static string Dashboard(long withdrawable = 0, string? card = "", string[]? labels = null, double[]? values = null, long total = 1_500_000)
    {
        // "buyer-counts" is sent as text among numbers, so the screen has to accept both forms of
        // a count.
        var wallet = new Dictionary<string, object>
        {
            ["total-invites"] = 3, ["buyer-counts"] = "2", ["buy-counts"] = 5,
            ["total-balance"] = total, ["held-balance"] = 400_000, ["withdrawable-balance"] = withdrawable,
        };
        // Null leaves the member out altogether, while an empty text is sent as it is. The wallet
        // test uses both as "no card".
        if (card is not null) wallet["card"] = card;
        return JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["code"] = 200, ["version"] = "1.0.0",
            ["user"] = new Dictionary<string, object> { ["invite-code"] = "ABCD2345" },
            ["wallet"] = wallet,
            ["chart"] = new Dictionary<string, object> { ["labels"] = labels ?? [], ["values"] = values ?? [] },
        });
    }

    /// <summary>
    /// The rows cover values on both sides of the first comma, a negative amount, whose sign takes
    /// no part in the grouping, and the largest 64-bit number.
    /// </summary>
    [Theory]
    [InlineData(1234567, "1,234,567")]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(-1500000, "-1,500,000")]
    [InlineData(long.MaxValue, "9,223,372,036,854,775,807")]
    public void FormatPrice_groups_by_three_whatever_the_culture(long price, string expected) => Assert.Equal(expected, Revenue.FormatPrice(price));

    [Fact]
    public void The_revenue_tab_shows_the_figures_and_a_chart_of_three_categories_and_two_points()
    {
        // There are three labels but only two values, and the chart must keep both lists as sent,
        // without filling up or cutting either.
        _fake.Body = Dashboard(labels: ["مهر", "آبان", "آذر"], values: [100_000, 250_000]);
        var revenue = _run.Open<Revenue>();
        // The invite code comes in the same reply as the figures, so its arrival shows that the
        // dashboard has been read.
        Host.Expect(() => revenue.inviteCode == "ABCD2345", "the dashboard");
        Assert.Equal("3", revenue.invitersCount!.text);
        Assert.Equal("2", revenue.totalBuyers!.text);
        Assert.Equal("5", revenue.totalBuys!.text);
        Assert.Equal("1,500,000", revenue.totalRevenue!.text);
        Assert.True(revenue.revenue_panel!.activeSelf);
        Assert.False(revenue.wallet_panel!.activeSelf);

        var chart = revenue.chart!;
        Assert.Equal(["مهر", "آبان", "آذر"], chart.categories);
        Assert.Equal([100_000d, 250_000d], chart.values);
        Assert.Equal(["مهر", "آبان", "آذر"], chart.labels.Select(l => l.text));
        Host.Expect(() => chart.picture!.texture is not null, "the chart picture");
        // The chart draws itself in over DrawInSeconds, and progress must stop at exactly 1 once
        // that time has passed.
        Host.Wait(RevenueChart.DrawInSeconds + 0.1f);
        Assert.Equal(1f, chart.progress);
    }

    /// <summary>
    /// The amounts also mark the limit of the withdraw button: 1 is enough to enable it and 0 is
    /// not. A missing and an empty card both offer "add", and a present card offers "edit".
    /// </summary>
    [Theory]
    // 5 billion rials: more than 32 bits hold.
    [InlineData(5_000_000_000, "", true, "5,000,000,000")]
    [InlineData(0, "6037-99**-****-7893", false, "0")]
    [InlineData(1, null, true, "1")]
    public void The_wallet_tab_reads_balances_in_64_bits_and_a_missing_card_as_none(long withdrawable, string? card, bool addCardShown, string amount)
    {
        _fake.Body = Dashboard(withdrawable, card);
        var revenue = _run.Open<Revenue>();
        revenue.ActivateTabWallet();
        // The label stays empty until the wallet's reply is in, so its length serves as the
        // signal.
        Host.Expect(() => revenue.withdrawable_balance!.text.Length > 0, "the wallet");
        Assert.Equal(Revenue.WithdrawCaption + amount + Revenue.Rial, revenue.withdrawable_balance!.text);
        Assert.Equal("400,000", revenue.balance!.text);
        Assert.Equal(withdrawable > 0, revenue.withdraw!.interactable);
        Assert.Equal(addCardShown, revenue.addCard!.activeSelf);
        Assert.Equal(!addCardShown, revenue.editCard!.activeSelf);
        Assert.Equal(card ?? "", revenue.cardDetails!.text);
    }

    /// <summary>
    /// Null stands for a code without a notice of its own, for which only the general failure
    /// notice may appear.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":200}", Revenue.WithdrawRequestedNotice)]
    [InlineData("{\"code\":410}", Revenue.WithdrawInsufficientNotice)]
    [InlineData("{\"code\":400}", Revenue.NoCardNotice)]
    [InlineData("{\"code\":500}", null)]
    public void A_withdrawal_reply_gives_its_own_notice(string reply, string? notice)
    {
        _fake.Body = Dashboard(withdrawable: 2_000_000, card: "6037-99**-****-7893");
        var revenue = _run.Open<Revenue>();
        revenue.ActivateTabWallet();
        // The balance has to be loaded before the request, since with 0 the screen would refuse
        // without asking the backend.
        Host.Expect(() => revenue._withdrawable_balance == 2_000_000, "the wallet");
        _fake.Body = reply;
        revenue.RequestWithdraw();
        Host.Expect(() => _fake.Received().Any(r => r.Path == AppConfig.WithdrawPath), "the withdrawal request");
        // The wait is capped and does not itself fail, because in the row with code 500 the
        // awaited notice never comes.
        Host.RunUntil(() => _run.Notices().Any(n => n != Revenue.FailedNotice), maxFrames: 120);
        // After 200 the wallet is read again, and this fake answers it with the bare reply: its notice is not this test's.
        var notices = _run.Notices().Where(n => n != Revenue.FailedNotice).ToList();
        Assert.Equal(notice is null ? [] : [notice], notices);
    }

    [Fact]
    public void Nothing_withdrawable_refuses_before_asking_and_an_empty_card_is_refused_here()
    {
        // The default dashboard has 0 withdrawable, so the request is refused on the screen
        // itself.
        var revenue = _run.Open<Revenue>();
        revenue.RequestWithdraw();
        revenue.cardDetailInput!.text = "";
        revenue.AddCard();
        // A few frames give an unwanted request time to reach the fake; otherwise its absence
        // below would prove little.
        Host.Step(5);
        Assert.Equal([Revenue.NothingToWithdrawNotice, Revenue.EmptyCardNotice], _run.Notices());
        Assert.DoesNotContain(_fake.Received(), r => r.Path is AppConfig.WithdrawPath or AppConfig.CardPath);
    }

    [Fact]
    public void A_refused_card_and_a_failed_dashboard_have_their_two_texts()
    {
        var revenue = _run.Open<Revenue>();
        // The first dashboard must be in before the body changes, or it would be read from the
        // refusal and fail too early.
        Host.Expect(() => revenue.inviteCode.Length > 0, "the dashboard");
        _fake.Body = "{\"code\":422}";
        revenue.cardDetailInput!.text = "1234";
        revenue.AddCard();
        Host.Expect(() => _run.Notices().Contains(Revenue.CardFailedNotice), "the card notice");
        // Opening the tab asks for the dashboard again. The body is still the 422 reply, so this
        // time the general notice appears, not the card's.
        revenue.ActivateTabRevenue();
        Host.Expect(() => _run.Notices().Contains(Revenue.FailedNotice), "the dashboard notice");
    }
}
