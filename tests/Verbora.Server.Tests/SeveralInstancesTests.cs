/*
 * Checks that sign-in codes, sessions, media links and the code limit hold when several servers
 * work on one database. xUnit builds the class anew for each test, so InitializeAsync starts a
 * fresh pair: first sets up the database and second joins it. When PostgreSQL is unavailable
 * second is not started, so a test must call Skip.If before it touches either server. Each fixture
 * has its own clock, which the tests move separately to control expiry and waiting times.
 */
using Microsoft.Extensions.DependencyInjection;
using Verbora.Server.Api;
using Verbora.Server.Courses;
using Verbora.Server.Hosting;
using Verbora.Server.Tests.Infrastructure;

namespace Verbora.Server.Tests;

/// <summary>Two server instances, each with its own data folder, over one PostgreSQL database.</summary>
public sealed class SeveralInstancesTests : IAsyncLifetime
{
    private readonly PostgreSqlServerFixture first = new();
    private readonly PostgreSqlServerFixture second = new();

    public async Task InitializeAsync()
    {
        await first.InitializeAsync();
        if (first.Unavailable is not null)
            return;
        // Must come after first has started, when its database exists, and before second starts
        // and connects.
        second.ShareDatabaseOf(first);
        await second.InitializeAsync();
    }

    public async Task DisposeAsync()
    {
        // Stops the server that borrowed the database before the one it was borrowed from. This
        // also runs after a skipped test, when second was never started.
        await second.DisposeAsync();
        await first.DisposeAsync();
    }

    [SkippableFact]
    public async Task A_code_asked_on_one_instance_is_confirmed_on_the_other_and_the_session_works_on_both()
    {
        Skip.If(first.Unavailable is not null, first.Unavailable);
        var phone = ServerFixture.NewPhone();
        Assert.Equal(200, (await first.PostAsync(SignInApi.RegisterPath, new { phonenumber = phone, fullname = "Two Doors", invitecode = "" })).Code());
        // Read from first's memory; second can only know this code through the database.
        var code = first.Server.Codes.LastCodeFor(phone);

        var confirmed = await second.PostAsync(SignInApi.ConfirmCodePath, new { device = "d", phonenumber = phone, otpcode = code });

        Assert.Equal(200, confirmed.Code());
        // The session was created on second, so the login on first shows that it is not bound to
        // the instance that issued it.
        var credentials = new { uid = confirmed.GetProperty("uid").GetString(), token = confirmed.GetProperty("token").GetString() };
        Assert.Equal(200, (await first.PostAsync(AuthorizationApi.LoginPath, credentials)).Code());
        Assert.Equal(200, (await second.PostAsync(HomeApi.SummaryPath, credentials)).Code());
    }

    [SkippableTheory]
    [InlineData(30)]
    [InlineData(0)]
    public async Task A_session_pushed_out_on_one_instance_is_refused_on_the_other_within_the_cache_time(int cacheSeconds)
    {
        Skip.If(first.Unavailable is not null, first.Unavailable);
        // Starts two more servers, as the cache time must be set before a start. Both join first's
        // database.
        var a = new PostgreSqlServerFixture { Adjust = settings => Tune(settings, cacheSeconds) };
        var b = new PostgreSqlServerFixture { Adjust = settings => Tune(settings, cacheSeconds) };
        b.ShareDatabaseOf(first);
        a.ShareDatabaseOf(first);
        await a.InitializeAsync();
        await b.InitializeAsync();
        try
        {
            var phone = ServerFixture.NewPhone();
            var oldest = await a.SignUpAsync(phone);
            Assert.Equal(200, (await b.PostAsync(AuthorizationApi.LoginPath, oldest)).Code()); // now remembered by b
            for (var i = 0; i < 5; i++)
            {
                // Only a's clock moves. On b no time passes, so the session it remembers does not
                // age while five newer sign-ins push the oldest one out.
                a.Clock.Advance(TimeSpan.FromMinutes(1));
                await a.SignInAsync(phone);
            }

            Assert.Equal(403, (await a.PostAsync(AuthorizationApi.LoginPath, oldest)).Code());
            // Asked before b's clock moves: with 30 seconds b still answers 200 from its memory,
            // with 0 it remembers nothing and refuses at once.
            var onOther = (await b.PostAsync(AuthorizationApi.LoginPath, oldest)).Code();
            // Moves by exactly the cache time, so an entry must already count as expired on
            // reaching that age, not just after it.
            b.Clock.Advance(TimeSpan.FromSeconds(cacheSeconds));
            var afterCacheTime = (await b.PostAsync(AuthorizationApi.LoginPath, oldest)).Code();

            Assert.Equal(cacheSeconds == 0 ? 403 : 200, onOther);
            Assert.Equal(403, afterCacheTime);
        }
        finally
        {
            await b.DisposeAsync();
            await a.DisposeAsync();
        }
    }

    private static void Tune(ServerOptions settings, int cacheSeconds)
    {
        // Repeated sign-ins with one number from one address would otherwise risk a 429 that has
        // nothing to do with sessions.
        settings.RateLimitsEnabled = false;
        settings.SessionCacheSeconds = cacheSeconds;
    }

    [SkippableFact]
    public void A_media_link_signed_by_one_instance_is_accepted_by_the_other()
    {
        Skip.If(first.Unavailable is not null, first.Unavailable);
        var link = new Uri(first.Server.Services.GetRequiredService<MediaLinks>().Create("http://127.0.0.1", "full-001"));
        var query = System.Web.HttpUtility.ParseQueryString(link.Query);

        // The instances have separate data folders, so the signature is valid on second only if
        // both sign with the same key. ParseQueryString has already undone the URL encoding of the
        // two values.
        var check = second.Server.Services.GetRequiredService<MediaLinks>().Check("full-001", query["expires"], query["signature"]);

        Assert.Equal(MediaLinkCheck.Valid, check);
    }

    [SkippableFact]
    public async Task The_one_code_a_minute_limit_holds_across_instances()
    {
        Skip.If(first.Unavailable is not null, first.Unavailable);
        var phone = ServerFixture.NewPhone();
        await first.SignUpAsync(phone);
        // Signing up has just used a code, so a minute must pass on both clocks; otherwise all six
        // requests could be refused.
        first.Clock.Advance(TimeSpan.FromMinutes(1));
        second.Clock.Advance(TimeSpan.FromMinutes(1));

        // Even indexes go to first and odd ones to second, three each at the same time. A limit
        // kept in one process's memory would let one request through on each server, giving two
        // successes instead of one.
        var replies = await Task.WhenAll(
            Enumerable.Range(0, 6).Select(i => (i % 2 == 0 ? first : second).PostAsync(SignInApi.RequestCodePath, new { phonenumber = phone })));

        Assert.Single(replies, reply => reply.Code() == 200);
        Assert.All(replies.Where(reply => reply.Code() != 200), reply => Assert.Equal(429, reply.Code()));
    }
}
