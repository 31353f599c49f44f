/*
 * Sends many calls at once for one account and checks that the limits on sessions, wrong codes and
 * registrations hold exactly. A test starts AtOnce tasks, waits for all of them, then counts the
 * reply codes and reads the rows left in the database. Which call wins is left to chance, so the
 * tests check totals and not a particular winner. The same tests run on SQLite and on PostgreSQL
 * through the sealed classes at the end.
 */
using Microsoft.Extensions.DependencyInjection;
using Verbora.Server.Api;
using Verbora.Server.OneTimeCodes;
using Verbora.Server.Sessions;
using Verbora.Server.Storage;
using Verbora.Server.Tests.Infrastructure;

namespace Verbora.Server.Tests.Faults;

/// <summary>Many clients at once on one account end as the same calls one at a time would.</summary>
public abstract class ConcurrencyTests(ServerFixture fixture) : StoreTests(fixture)
{
    /// <summary>
    /// Must be larger than the limits of five for sessions and wrong tries, or no call would go
    /// over them.
    /// </summary>
    private const int AtOnce = 12;

    [SkippableFact]
    public async Task Sessions_opened_at_once_keep_the_five_newest_only()
    {
        var phone = ServerFixture.NewPhone();
        var first = await server.SignUpAsync(phone);
        var accountId = long.Parse(first.uid);
        var database = server.Server.Services.GetRequiredService<IDatabase>();
        var sessions = server.Server.Services.GetRequiredService<SessionService>();

        // Opens the sessions through the service, one write transaction each, without going
        // through HTTP. Task.Run puts the calls on pool threads, so that they overlap even where a
        // call runs synchronously at first.
        var opened = await Task.WhenAll(Enumerable.Range(0, AtOnce).Select(_ => Task.Run(() =>
            database.WriteAsync(transaction => sessions.OpenAsync(transaction, accountId, "at once")))));

        var kept = await server.QueryAsync<long>("SELECT id FROM sessions WHERE account_id = @accountId", new { accountId });
        Assert.Equal(SessionRepository.MaxSessionsPerAccount, kept.Count);
        var codes = new List<int>();
        // The session from signing up is counted too, which makes 13: 5 must still log in and the
        // other 8 must get 403.
        foreach (var session in opened.Select(o => o.Session).Prepend(new IssuedSession(first.uid, first.token)))
            codes.Add((await server.PostAsync(AuthorizationApi.LoginPath, new { uid = session.Uid, token = session.Token })).Code());
        Assert.Equal(SessionRepository.MaxSessionsPerAccount, codes.Count(code => code == 200));
        Assert.Equal(AtOnce + 1 - SessionRepository.MaxSessionsPerAccount, codes.Count(code => code == 403));
    }

    [SkippableFact]
    public async Task Wrong_codes_sent_at_once_use_exactly_the_five_tries_and_lock_the_code()
    {
        var phone = ServerFixture.NewPhone();
        await server.PostAsync(SignInApi.RegisterPath, new { phonenumber = phone, fullname = "L", invitecode = "" });
        var code = server.Server.Codes.LastCodeFor(phone)!;
        // Surely differs from the right code and keeps six digits: 000041 gives 000042, and 999999
        // wraps round to 000000.
        var wrong = ((int.Parse(code) + 1) % 1_000_000).ToString("D6");

        var replies = await Task.WhenAll(Enumerable.Range(0, AtOnce).Select(_ => Task.Run(() =>
            server.PostAsync(SignInApi.ConfirmCodePath, new { device = "d", phonenumber = phone, otpcode = wrong }))));

        // With 12 calls and 5 tries, 5 replies say the code is wrong (400) and 7 say it is locked
        // (423).
        Assert.Equal(OneTimeCodeService.MaxWrongTries, replies.Count(r => r.Code() == 400));
        Assert.Equal(AtOnce - OneTimeCodeService.MaxWrongTries, replies.Count(r => r.Code() == 423));
        // The stored counter must be exactly the limit. Two calls that read the same old value
        // would leave it too low, and tries counted after the lock would make it too high.
        Assert.Equal([OneTimeCodeService.MaxWrongTries], await server.QueryAsync<int>(
            "SELECT c.failed_attempts FROM one_time_codes c JOIN accounts a ON a.id = c.account_id WHERE a.phone_number = @phone", new { phone }));
        // Even the right code is refused now, so the lock holds for the code whatever is typed.
        Assert.Equal(423, (await server.PostAsync(SignInApi.ConfirmCodePath, new { device = "d", phonenumber = phone, otpcode = code })).Code());
    }

    [SkippableFact]
    public async Task One_new_number_registered_at_once_makes_one_account_and_sends_one_code()
    {
        var phone = ServerFixture.NewPhone();

        var replies = await Task.WhenAll(Enumerable.Range(0, AtOnce).Select(i => Task.Run(() =>
            server.PostAsync(SignInApi.RegisterPath, new { phonenumber = phone, fullname = "Twin " + i, invitecode = "" }))));

        // One call creates the account and sends the code. The other 11 must get 429 and not a
        // server error from a clash over the same number.
        Assert.Single(replies, r => r.Code() == 200);
        Assert.All(replies.Where(r => r.Code() != 200), r => Assert.Equal(429, r.Code()));
        Assert.Equal([1L], await server.QueryAsync<long>("SELECT COUNT(*) FROM accounts WHERE phone_number = @phone", new { phone }));
        Assert.Equal([1L], await server.QueryAsync<long>(
            "SELECT COUNT(*) FROM one_time_codes c JOIN accounts a ON a.id = c.account_id WHERE a.phone_number = @phone", new { phone }));
    }

    [SkippableFact]
    public async Task Confirmations_racing_sign_ins_on_another_device_leave_a_consistent_account()
    {
        var phone = ServerFixture.NewPhone();
        var first = await server.SignUpAsync(phone);
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        await server.PostAsync(SignInApi.RequestCodePath, new { phonenumber = phone });
        var code = server.Server.Codes.LastCodeFor(phone)!;

        // The right code from several devices at once, and the first session checking itself meanwhile.
        var confirms = Enumerable.Range(0, AtOnce).Select(i => Task.Run(() =>
            server.PostAsync(SignInApi.ConfirmCodePath, new { device = "device " + i, phonenumber = phone, otpcode = code })));
        var checks = Enumerable.Range(0, AtOnce).Select(_ => Task.Run(() => server.PostAsync(HomeApi.SummaryPath, first)));
        // The two sequences are lazy, so their tasks start here, as WhenAll goes through them;
        // going through either again would send the requests again. The replies keep the input
        // order: confirmations first, then checks.
        var replies = await Task.WhenAll(confirms.Concat(checks));

        // A code works once, so one device of the 12 gets in, while the first session must stay
        // valid throughout.
        Assert.Single(replies.Take(AtOnce), r => r.Code() == 200);
        Assert.All(replies.Skip(AtOnce), r => Assert.Equal(200, r.Code()));
        // Two sessions: the one from signing up and the one from the confirmation that succeeded.
        Assert.Equal([2L], await server.QueryAsync<long>("SELECT COUNT(*) FROM sessions WHERE account_id = @id", new { id = long.Parse(first.uid) }));
    }
}

public sealed class ConcurrencyOnSqlite(ServerFixture server) : ConcurrencyTests(server), IClassFixture<ServerFixture>;

public sealed class ConcurrencyOnPostgreSql(PostgreSqlServerFixture server) : ConcurrencyTests(server), IClassFixture<PostgreSqlServerFixture>;
