/*
 * Sends many home summary reads at the same moment and checks that each answer belongs to the
 * learner who asked. The shared tests run on both stores: one goes over HTTP with distinct names
 * and experience, the other calls HomeSummaryReader directly to include an id without a row. The
 * PostgreSQL subclass adds a test that shuts the database to new connections, expects the fault
 * reply for each learner, then opens it and expects normal answers. That test must reopen the
 * database before it ends, because the fixture is shared by the class.
 */
using Microsoft.Extensions.DependencyInjection;
using Verbora.Server.Api;
using Verbora.Server.Progress;
using Verbora.Server.Tests.Infrastructure;

namespace Verbora.Server.Tests;

/// <summary>
/// Many summaries at once: on PostgreSQL they share queries, so a mix-up of rows between learners, or a learner
/// without a row taking someone else's, would show here first.
/// </summary>
public abstract class HomeSummaryConcurrencyTests(ServerFixture fixture) : StoreTests(fixture)
{
    private const int Learners = 40;

    /// <summary>
    /// Gives each learner values that reveal a mix-up: i = 20 gets level 1 + 20 % 17 = 4 and 20 xp.
    /// Levels repeat after 17 learners, but the xp differs for each, and its maximum of 39 stays
    /// below the 100 that level 1 asks for.
    /// </summary>
    private async Task<List<(string Phone, Credentials Credentials, int Level)>> SignUpLearnersAsync()
    {
        var learners = new List<(string, Credentials, int)>();
        for (var i = 0; i < Learners; i++)
        {
            var phone = ServerFixture.NewPhone();
            var credentials = await server.SignUpAsync(phone, "Learner " + phone);
            var level = 1 + i % 17;
            await server.Learners.SetLevelAsync(phone, level, xpInLevel: i);
            learners.Add((phone, credentials, level));
        }

        return learners;
    }

    [SkippableFact]
    public async Task Learners_asking_at_once_each_get_their_own_summary()
    {
        var learners = await SignUpLearnersAsync();

        // Each learner three times, all in flight together, so batches mix learners and repeat some.
        var asks = learners.SelectMany(l => Enumerable.Repeat(l, 3)).Select(async learner =>
            (learner, reply: await server.PostAsync(HomeApi.SummaryPath, learner.Credentials))).ToList();

        // ToList above has already started all 40 * 3 = 120 requests, so none waits for another's
        // reply to be checked.
        foreach (var (learner, reply) in await Task.WhenAll(asks))
        {
            Assert.Equal(200, reply.Code());
            var user = reply.GetProperty("user");
            Assert.Equal("Learner " + learner.Phone, user.GetProperty("fullname").GetString());
            Assert.Equal(learner.Level, user.GetProperty("level").GetProperty("currentLevel").GetInt32());
            // A learner's position in the list is the xp set at sign-up, so the index serves as
            // the expected value.
            Assert.Equal(learners.IndexOf(learner), user.GetProperty("level").GetProperty("xpInCurrentLevel").GetInt32());
        }
    }

    [SkippableFact]
    public async Task An_account_without_a_row_reads_as_none_beside_others_that_have_one()
    {
        var phones = Enumerable.Range(0, 6).Select(_ => ServerFixture.NewPhone()).ToList();
        foreach (var phone in phones)
            await server.SignUpAsync(phone, "Learner " + phone);
        var ids = new List<long>();
        foreach (var phone in phones)
            ids.Add((await server.QueryAsync<long>("SELECT id FROM accounts WHERE phone_number = @phone", new { phone })).Single());
        // An id 1000 above the highest of these learners stands for an account that has no row.
        var missing = ids.Max() + 1000;
        // The reader is called directly because a request over HTTP needs the credentials of an
        // account that exists.
        var reader = server.Server.Services.GetRequiredService<HomeSummaryReader>();

        // Seven ids, each read twice, give 14 reads in flight, with the missing id among them.
        var reads = ids.Append(missing).SelectMany(id => new[] { id, id }).Select(async id => (id, row: await reader.ReadAsync(id, default))).ToList();

        foreach (var (id, row) in await Task.WhenAll(reads))
        {
            if (id == missing)
                Assert.Null(row);
            else
                Assert.Equal("Learner " + phones[ids.IndexOf(id)], row?.FullName);
        }
    }
}

public sealed class HomeSummaryConcurrencyOnSqlite(ServerFixture server) : HomeSummaryConcurrencyTests(server), IClassFixture<ServerFixture>;

public sealed class HomeSummaryConcurrencyOnPostgreSql(PostgreSqlServerFixture fixture) : HomeSummaryConcurrencyTests(fixture), IClassFixture<PostgreSqlServerFixture>
{
    [SkippableFact]
    public async Task Summaries_whose_shared_query_fails_get_the_fault_reply_and_the_ones_after_are_answered()
    {
        var learners = new List<(string Phone, Credentials Credentials)>();
        for (var i = 0; i < 12; i++)
        {
            var phone = ServerFixture.NewPhone();
            learners.Add((phone, await server.SignUpAsync(phone, "Learner " + phone)));
        }

        var database = new Npgsql.NpgsqlConnectionStringBuilder(server.PostgreSql).Database!;
        // No connection kept or new reaches the database, so every batch fails until it is let in again.
        await AdministerAsync($"ALTER DATABASE \"{database}\" ALLOW_CONNECTIONS false");
        // New connections are barred before the existing ones are terminated; in the other order
        // the pool could reconnect in between and some summaries would succeed.
        try
        {
            await AdministerAsync($"SELECT COUNT(pg_terminate_backend(pid)) FROM pg_stat_activity WHERE datname = '{database}' AND pid <> pg_backend_pid()");
            var failed = await Task.WhenAll(learners.Select(l => server.PostAsync(HomeApi.SummaryPath, l.Credentials)));
            Assert.All(failed, reply => Assert.Equal((503, Verbora.Server.Api.Envelope.ReplyTexts.ServerFault), (reply.Code(), reply.Respond())));
        }
        finally
        {
            // Runs even when an assertion fails, since the database would otherwise stay closed to
            // the other tests that share this fixture.
            await AdministerAsync($"ALTER DATABASE \"{database}\" ALLOW_CONNECTIONS true");
        }

        // The pool still holds the dropped connections; a restarted database leaves the same behind.
        Npgsql.NpgsqlConnection.ClearAllPools();
        var answered = await Task.WhenAll(learners.Select(async l => (l.Phone, reply: await server.PostAsync(HomeApi.SummaryPath, l.Credentials))));
        // Checking the name as well as getting an answer shows that rows still reach the right
        // learner after the failed queries.
        Assert.All(answered, a => Assert.Equal("Learner " + a.Phone, a.reply.GetProperty("user").GetProperty("fullname").GetString()));
    }

    /// <summary>
    /// Connects to the postgres database, not the one under test, so it still works while that one
    /// refuses connections. The SQL arrives complete because ALTER DATABASE takes no parameter for
    /// a name; rows returned by a SELECT are ignored.
    /// </summary>
    private static async Task AdministerAsync(string sql)
    {
        await using var admin = new Npgsql.NpgsqlConnection((await PostgreSqlCluster.GetAsync()).AdminConnectionString);
        await admin.OpenAsync();
        await using var command = new Npgsql.NpgsqlCommand(sql, admin);
        await command.ExecuteNonQueryAsync();
    }
}
