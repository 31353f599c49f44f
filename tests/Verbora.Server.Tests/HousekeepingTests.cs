/*
 * Checks what one clean-up pass removes and what it must leave: unconfirmed accounts and unused
 * sessions. Each test creates a sibling server, builds up old and recent data by advancing that
 * server's clock, then resolves Housekeeping and calls RunOnceAsync directly. The exact removal
 * counts hold only because the sibling's data belongs to that test alone. Both sealed subclasses
 * run the same tests, one per store.
 */
using Microsoft.Extensions.DependencyInjection;
using Verbora.Server.Api;
using Verbora.Server.Hosting;
using Verbora.Server.Tests.Infrastructure;

namespace Verbora.Server.Tests;

/// <summary>The hourly clean-up; each test runs one pass by hand on a server of its own, with its clock moved.</summary>
public abstract class HousekeepingTests(ServerFixture fixture) : StoreTests(fixture)
{
    [SkippableFact]
    public async Task Accounts_never_confirmed_go_after_a_day_and_their_number_can_register_afresh()
    {
        var own = server.CreateSibling();
        await own.InitializeAsync();
        try
        {
            var stale = ServerFixture.NewPhone();
            await own.PostAsync(SignInApi.RegisterPath, new { phonenumber = stale, fullname = "Typo", invitecode = "" });
            var confirmed = ServerFixture.NewPhone();
            await own.SignUpAsync(confirmed);
            own.Clock.Advance(TimeSpan.FromHours(23));
            var recent = ServerFixture.NewPhone();
            await own.PostAsync(SignInApi.RegisterPath, new { phonenumber = recent, fullname = "Recent", invitecode = "" });
            // The clock now stands at 25 hours: the stale account is 25 hours old, the recent one
            // 2. The confirmed one is as old as the stale one, so only its confirmation saves it.
            own.Clock.Advance(TimeSpan.FromHours(2));

            var removed = await own.Server.Services.GetRequiredService<Housekeeping>().RunOnceAsync();

            Assert.Equal(1, removed.Accounts);
            Assert.Null(await own.Learners.FindAsync(stale));
            Assert.NotNull(await own.Learners.FindAsync(confirmed));
            Assert.NotNull(await own.Learners.FindAsync(recent));
            Assert.Equal(200, (await own.PostAsync(SignInApi.RegisterPath, new { phonenumber = stale, fullname = "Owner", invitecode = "" })).Code());
            await own.ConfirmAsync(stale);
            // The new name shows that a fresh account was made and the old row with "Typo" was not
            // revived.
            Assert.Equal("Owner", (await own.Learners.FindAsync(stale))!.Fullname);
        }
        finally
        {
            await own.DisposeAsync();
        }
    }

    [SkippableFact]
    public async Task Sessions_unused_for_half_a_year_are_removed_and_used_ones_stay()
    {
        var own = server.CreateSibling();
        await own.InitializeAsync();
        try
        {
            var idle = await own.SignUpAsync(ServerFixture.NewPhone());
            var used = await own.SignUpAsync(ServerFixture.NewPhone());
            own.Clock.Advance(TimeSpan.FromDays(100));
            // Using the session renews it, which is the only difference between the two learners.
            Assert.Equal(200, (await own.PostAsync(AuthorizationApi.LoginPath, used)).Code());
            // After 181 days the idle session passes the limit, while the used one was last seen
            // 81 days ago.
            own.Clock.Advance(TimeSpan.FromDays(81));

            var removed = await own.Server.Services.GetRequiredService<Housekeeping>().RunOnceAsync();

            Assert.Equal(1, removed.Sessions);
            // The uid is the account id written as text, so it is parsed to match the column.
            Assert.Empty(await own.QueryAsync<long>("SELECT id FROM sessions WHERE account_id = @id", new { id = long.Parse(idle.uid) }));
            Assert.Single(await own.QueryAsync<long>("SELECT id FROM sessions WHERE account_id = @id", new { id = long.Parse(used.uid) }));
        }
        finally
        {
            await own.DisposeAsync();
        }
    }
}

public sealed class HousekeepingOnSqlite(ServerFixture server) : HousekeepingTests(server), IClassFixture<ServerFixture>;

public sealed class HousekeepingOnPostgreSql(PostgreSqlServerFixture server) : HousekeepingTests(server), IClassFixture<PostgreSqlServerFixture>;
