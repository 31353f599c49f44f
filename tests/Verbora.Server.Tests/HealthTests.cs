/*
 * Checks the liveness and readiness probes, and how a server on PostgreSQL copes with cut
 * connections or a lost database. ProbeAsync reads the HTTP status and the code in the body
 * together, and each probe test goes through it. The two sealed subclasses run the shared probe
 * test once per store, while the two other test classes need PostgreSQL. The test that destroys a
 * database does so on a sibling server, so the class fixture stays usable.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Verbora.Server.Api;
using Verbora.Server.Tests.Infrastructure;

namespace Verbora.Server.Tests;

/// <summary>The probes a proxy or an orchestrator reads: a real HTTP status, the body still a code and a text.</summary>
public abstract class HealthTests(ServerFixture fixture) : StoreTests(fixture)
{
    /// <summary>
    /// Static, with the server as a parameter, so that ReadinessWithoutDatabaseTests can probe its
    /// sibling from outside this class hierarchy.
    /// </summary>
    internal static async Task<(HttpStatusCode Status, int Code)> ProbeAsync(ServerFixture target, string path)
    {
        // The leading slash goes because a path starting with one is resolved from the host root
        // and would drop any path in the base address.
        using var response = await target.Http.GetAsync(path.TrimStart('/'));
        return (response.StatusCode, (await response.Content.ReadFromJsonAsync<JsonElement>()).Code());
    }

    [SkippableTheory]
    [InlineData(HealthApi.LivePath)]
    [InlineData(HealthApi.ReadyPath)]
    public async Task A_serving_instance_is_live_and_ready(string path)
    {
        Assert.Equal((HttpStatusCode.OK, 200), await ProbeAsync(server, path));
    }
}

public sealed class HealthOnSqlite(ServerFixture server) : HealthTests(server), IClassFixture<ServerFixture>;

public sealed class HealthOnPostgreSql(PostgreSqlServerFixture server) : HealthTests(server), IClassFixture<PostgreSqlServerFixture>;

/// <summary>A database server that drops every connection (a restart) is not felt by the next learner.</summary>
public sealed class DroppedConnectionsTests(PostgreSqlServerFixture fixture) : StoreTests(fixture), IClassFixture<PostgreSqlServerFixture>
{
    [SkippableFact]
    public async Task The_summary_right_after_the_database_dropped_its_connections_is_answered()
    {
        var learner = await server.SignUpAsync(ServerFixture.NewPhone());
        // This first summary makes the server open connections to its database, so there is
        // something to cut below.
        Assert.Equal(200, (await server.PostAsync(HomeApi.SummaryPath, learner)).Code());
        var database = new Npgsql.NpgsqlConnectionStringBuilder(server.PostgreSql).Database;

        await using (var admin = new Npgsql.NpgsqlConnection((await PostgreSqlCluster.GetAsync()).AdminConnectionString))
        {
            await admin.OpenAsync();
            await using var terminate = new Npgsql.NpgsqlCommand(
                "SELECT COUNT(pg_terminate_backend(pid)) FROM pg_stat_activity WHERE datname = @database AND pid <> pg_backend_pid()", admin);
            terminate.Parameters.AddWithValue("database", database!);
            // COUNT is a bigint, hence the cast to long. A result above zero proves that
            // connections were cut; without that, the last assertion would show nothing.
            Assert.True((long)(await terminate.ExecuteScalarAsync())! > 0);
        }

        // Asked once, without a retry: the first request after the cut must already succeed.
        Assert.Equal(200, (await server.PostAsync(HomeApi.SummaryPath, learner)).Code());
    }
}

/// <summary>Readiness when the database goes away (a PostgreSQL database can be dropped under a running server).</summary>
public sealed class ReadinessWithoutDatabaseTests(PostgreSqlServerFixture fixture) : StoreTests(fixture), IClassFixture<PostgreSqlServerFixture>
{
    [SkippableFact]
    public async Task Without_its_database_an_instance_is_live_but_not_ready()
    {
        var own = server.CreateSibling();
        await own.InitializeAsync();
        try
        {
            var cluster = await PostgreSqlCluster.GetAsync();
            // The drop uses WITH (FORCE), so connections the running sibling still holds do not
            // block it.
            await cluster.DropDatabaseAsync(own.PostgreSql!);

            Assert.Equal((HttpStatusCode.OK, 200), await HealthTests.ProbeAsync(own, HealthApi.LivePath));
            Assert.Equal((HttpStatusCode.ServiceUnavailable, 503), await HealthTests.ProbeAsync(own, HealthApi.ReadyPath));
        }
        finally
        {
            await own.DisposeAsync();
        }
    }
}
