using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Verbora.Server.Api;
using Verbora.Server.Tests.Infrastructure;

namespace Verbora.Server.Tests;

/// <summary>The probes a proxy or an orchestrator reads: a real HTTP status, the body still a code and a text.</summary>
public abstract class HealthTests(ServerFixture fixture) : StoreTests(fixture)
{
    internal static async Task<(HttpStatusCode Status, int Code)> ProbeAsync(ServerFixture target, string path)
    {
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
