/*
 * Runs a real server process against one store for several rounds, and in the first ones kills it
 * while client tasks sign learners up and save addresses. The clients record in a shared bag what
 * they sent and what was answered 200. After the last start nothing is killed: the recorded
 * learners are checked through the API, and then the store itself is checked with SQL. The order
 * matters, because the clients of a round must have ended before the next process starts or the
 * records are read.
 */
using System.Collections.Concurrent;
using System.Net.Http.Json;
using System.Text.Json;
using Dapper;
using Microsoft.Data.Sqlite;
using Npgsql;
using Verbora.Server.Api;
using Verbora.Server.Storage;
using Verbora.Server.Tests.Infrastructure;

namespace Verbora.Server.Tests.Faults;

/// <summary>
/// Learners sign up and change their profile in a loop while the server process is killed without warning at
/// random moments, then started again on the same store: every write the server answered 200 to is still there,
/// and the store is intact.
/// </summary>
public abstract class KillTests(ServerFixture fixture) : StoreTests(fixture)
{
    private const int Kills = 3;
    private const int Clients = 6;

    /// <summary>
    /// Belongs to the one client loop that created it. The other reader is the verification, which
    /// runs after the loops have been awaited.
    /// </summary>
    private sealed class Learner(string phone, string uid, string token)
    {
        public string Phone { get; } = phone;
        public object Credentials { get; } = new { uid, token };
        public string Uid { get; } = uid;
        public string Token { get; } = token;

        /// <summary>Addresses sent, in order; the index of the last one answered 200.</summary>
        public List<string> Sent { get; } = [];
        /// <summary>
        /// Index into Sent, with -1 while no address has been answered 200. It is set apart from
        /// Sent.Count because a sent address may never get its answer.
        /// </summary>
        public int Acknowledged { get; set; } = -1;
    }

    [SkippableFact]
    public async Task Acknowledged_writes_survive_kills_at_random_moments_and_the_store_stays_intact()
    {
        var folder = Directory.CreateTempSubdirectory("verbora-kill-").FullName;
        // Null means SQLite in the folder. The same value tells the server process and the final
        // check which store to open.
        var postgreSql = server.Store == StoreKind.PostgreSql ? await (await PostgreSqlCluster.GetAsync()).CreateDatabaseAsync("kill") : null;
        var learners = new ConcurrentBag<Learner>();
        // The fixed seed repeats the same delays from run to run, but which write a kill hits
        // still depends on timing.
        var random = new Random(20261223);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        try
        {
            // Runs to Kills inclusive: with 3 kills, rounds 0, 1 and 2 end in a kill and round 3
            // verifies.
            for (var round = 0; round <= Kills; round++)
            {
                await using var process = await ServerProcess.StartAsync(folder, postgreSql);
                if (round == Kills)
                {
                    // The short time-out above is for calls cut off by a kill; nothing is killed now, so only a hang is bounded.
                    using var patient = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
                    await VerifyAsync(patient, process, learners);
                    break;
                }

                using var stop = new CancellationTokenSource();
                // The bag keeps learners from earlier rounds, so a new sign-up shows as growth
                // over this count, not as a count above zero.
                var before = learners.Count;
                // The lambda captures the loop variable round itself, not a copy. Its value stays
                // right because the tasks are awaited before round is incremented.
                var clients = Enumerable.Range(0, Clients).Select(c => Task.Run(() => ClientLoopAsync(http, process, learners, round, c, stop.Token))).ToArray();
                // Writes under way first (however slow the machine), then the kill at a random moment among them.
                for (var waited = 0; learners.Count == before && waited < 30_000; waited += 20)
                    await Task.Delay(20);
                await Task.Delay(random.Next(0, 800));
                // The kill comes before the cancellation so that requests are in flight when the
                // process dies. Cancelling first would let the loops finish their calls and leave
                // nothing to interrupt.
                await process.KillAsync();
                await stop.CancelAsync();
                await Task.WhenAll(clients);
            }

            // Guards against a run that proves nothing: with an empty bag the verification would
            // pass without checking a learner. The count is over all rounds together.
            Assert.True(learners.Count >= Kills, $"only {learners.Count} sign-ups were acknowledged");
            await CheckStoreAsync(folder, postgreSql);
        }
        finally
        {
            if (postgreSql is not null)
                await (await PostgreSqlCluster.GetAsync()).DropDatabaseAsync(postgreSql);
            // Pooled SQLite connections in this process can keep database files open, which on
            // some systems blocks deleting the folder.
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task ClientLoopAsync(HttpClient http, ServerProcess process, ConcurrentBag<Learner> learners, int round, int client, CancellationToken stop)
    {
        var own = new List<Learner>();
        for (var n = 0; !stop.IsCancellationRequested; n++)
        {
            try
            {
                // Unique per round, client and attempt: round 1, client 2, n 7 gives 09161200007.
                // The eleven digits hold as long as round and client have one digit each.
                var phone = $"0916{round}{client}{n:D5}";
                var registered = await PostAsync(http, process.Address + SignInApi.RegisterPath.TrimStart('/'), new { phonenumber = phone, fullname = "Kill " + n, invitecode = "" });
                // Without a code the loop moves on to the next n and so to a fresh number. The
                // learner is not recorded, since the sign-up was never confirmed.
                if (registered.GetProperty("code").GetInt32() != 200 || await CodeAsync(process, phone, stop) is not { } code)
                    continue;
                var confirmed = await PostAsync(http, process.Address + SignInApi.ConfirmCodePath.TrimStart('/'), new { device = "kill", phonenumber = phone, otpcode = code });
                if (confirmed.GetProperty("code").GetInt32() != 200)
                    continue;
                var learner = new Learner(phone, confirmed.GetProperty("uid").GetString()!, confirmed.GetProperty("token").GetString()!);
                // Added after the confirmation is answered 200, so the bag holds acknowledged
                // sign-ups and verification may demand every one of them.
                learners.Add(learner);
                own.Add(learner);

                // The newest learner and the one before it, so a learner can get a second address
                // on the next pass. With A signed up at n 0 and B at n 1, A is sent the addresses
                // of passes 0 and 1, and B that of pass 1.
                foreach (var target in own.TakeLast(2))
                {
                    var address = $"خیابان {round}-{client}-{n}";
                    // Recorded before the request goes out. If the server commits and dies before
                    // answering, the stored address must still be found in Sent.
                    lock (target)
                        target.Sent.Add(address);
                    var index = target.Sent.Count - 1;
                    var saved = await PostAsync(http, process.Address + ProfileApi.AddressPath.TrimStart('/'), new { uid = target.Uid, token = target.Token, address });
                    // Any other code leaves Acknowledged alone, so the address stays a possible
                    // value but not a guaranteed one.
                    if (saved.GetProperty("code").GetInt32() == 200)
                        lock (target)
                            target.Acknowledged = Math.Max(target.Acknowledged, index);
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
            {
                // The server died under this call: nothing was acknowledged.
                return;
            }
        }
    }

    /// <summary>The printed code; the console line may come a moment after the reply.</summary>
    private static async Task<string?> CodeAsync(ServerProcess process, string phone, CancellationToken stop)
    {
        for (var i = 0; i < 100 && !stop.IsCancellationRequested; i++)
        {
            if (process.CodeFor(phone) is { } code)
                return code;
            // The stop token is read in the loop condition instead of being passed here, so a
            // cancelled wait ends in null and not in an exception.
            await Task.Delay(20, CancellationToken.None);
        }

        return null;
    }

    private static async Task VerifyAsync(HttpClient http, ServerProcess process, IEnumerable<Learner> learners)
    {
        foreach (var learner in learners)
        {
            // Logging in with the stored uid and token proves that the session survived along with
            // the account.
            var authorized = await PostAsync(http, process.Address + AuthorizationApi.LoginPath.TrimStart('/'), learner.Credentials);
            Assert.True(authorized.GetProperty("code").GetInt32() == 200, $"the session of {learner.Phone}, acknowledged, was lost: {authorized}");
            var profile = await PostAsync(http, process.Address + ProfileApi.FetchPath.TrimStart('/'), learner.Credentials);
            var stored = profile.GetProperty("account").GetProperty("address").GetString();
            // With Sent [a0, a1] and Acknowledged 0 both addresses pass; with Acknowledged 1 only
            // a1 does. At -1 no address was promised, so the address is not checked.
            if (learner.Acknowledged >= 0)
                // A later write may have committed without its answer reaching the client; an earlier one may not win.
                Assert.Contains(stored, learner.Sent.Skip(learner.Acknowledged));
        }
    }

    private static async Task CheckStoreAsync(string folder, string? postgreSql)
    {
        if (postgreSql is null)
        {
            await using var sqlite = new SqliteConnection($"Data Source={Path.Combine(folder, SqliteDatabase.FileName)};Pooling=false");
            await sqlite.OpenAsync();
            // SQLite answers integrity_check with the single row "ok" when it finds no damage, and
            // foreign_key_check with a row per violation, so no rows means no orphans.
            Assert.Equal(["ok"], await sqlite.QueryAsync<string>("PRAGMA integrity_check"));
            Assert.Empty(await sqlite.QueryAsync<long>("PRAGMA foreign_key_check"));
            return;
        }

        await using var pg = new NpgsqlConnection(postgreSql);
        await pg.OpenAsync();
        // Sums the sessions and profiles whose account is missing. Neither count can be negative,
        // so a zero sum means both are zero.
        Assert.Equal(0, await pg.ExecuteScalarAsync<long>(
            "SELECT (SELECT COUNT(*) FROM sessions s WHERE NOT EXISTS (SELECT 1 FROM accounts a WHERE a.id = s.account_id)) " +
            "+ (SELECT COUNT(*) FROM profiles p WHERE NOT EXISTS (SELECT 1 FROM accounts a WHERE a.id = p.account_id))"));
        // Every B-tree index checked against its table, where the server ships the amcheck module.
        if (await pg.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM pg_available_extensions WHERE name = 'amcheck'") == 1)
        {
            await pg.ExecuteAsync("CREATE EXTENSION IF NOT EXISTS amcheck");
            // bt_index_check raises an error on a damaged index, which fails the test through the
            // exception, so no result is read. The true argument also checks that the table's rows
            // are present in the index.
            await pg.ExecuteAsync(
                "SELECT bt_index_check(c.oid, true) FROM pg_index i JOIN pg_class c ON c.oid = i.indexrelid JOIN pg_am am ON am.oid = c.relam " +
                "JOIN pg_namespace n ON n.oid = c.relnamespace WHERE am.amname = 'btree' AND n.nspname = 'public'");
        }
    }

    /// <summary>
    /// Does not look at the HTTP status. A reply that is not JSON throws JsonException, which ends
    /// a client loop but fails the verification.
    /// </summary>
    private static async Task<JsonElement> PostAsync(HttpClient http, string address, object body)
    {
        using var response = await http.PostAsJsonAsync(address, body);
        return await response.Content.ReadFromJsonAsync<JsonElement>();
    }
}

/// <summary>
/// The test reads only the store kind from the fixture; the processes it kills are started by the
/// test itself.
/// </summary>
public sealed class KillOnSqlite(ServerFixture server) : KillTests(server), IClassFixture<ServerFixture>;

public sealed class KillOnPostgreSql(PostgreSqlServerFixture server) : KillTests(server), IClassFixture<PostgreSqlServerFixture>;
