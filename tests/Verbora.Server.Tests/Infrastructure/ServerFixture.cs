using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Dapper;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Verbora.Server.Api;
using Verbora.Server.Hosting;
using Verbora.Server.Storage;

namespace Verbora.Server.Tests.Infrastructure;

/// <summary>
/// One real server on loopback per test class: a temporary data folder, a fake clock and a log sink. This one keeps
/// the learners in SQLite; <see cref="PostgreSqlServerFixture"/> runs the same server over a PostgreSQL database.
/// </summary>
public class ServerFixture : IAsyncLifetime
{
    public const string MinimumAppVersion = "1.4.2";

    // Noon in Tehran, so moving a few hours never crosses a day by accident.
    public static readonly DateTimeOffset Start = new(2026, 3, 10, 8, 30, 0, TimeSpan.Zero);

    private static int nextPhone = 1000;

    private EmbeddedServer? server;
    private HttpClient? http;

    public string DataFolder { get; } = Path.Combine(Path.GetTempPath(), "verbora-server-tests-" + Guid.NewGuid().ToString("N"));

    public FakeTimeProvider Clock { get; } = new(Start);

    internal CapturedLog Log { get; } = new();

    public EmbeddedServer Server => server ?? throw new InvalidOperationException("Server not started.");

    public HttpClient Http => http ?? throw new InvalidOperationException("Server not started.");

    public LearnerAdministration Learners => Server.Services.GetRequiredService<LearnerAdministration>();

    /// <summary>The PostgreSQL connection string of this fixture's database, or null on SQLite.</summary>
    public string? PostgreSql { get; private set; }

    /// <summary>Why this fixture's store cannot run here (tests then skip with it), or null.</summary>
    public string? Unavailable { get; private set; }

    internal StoreKind Store => PostgreSql is null ? StoreKind.Sqlite : StoreKind.PostgreSql;

    private readonly bool onPostgreSql;
    private PostgreSqlCluster? cluster;
    private bool ownsDatabase = true;

    public ServerFixture()
        : this(onPostgreSql: false)
    {
    }

    /// <param name="onPostgreSql">Keep the learners in a database of their own on the test run's PostgreSQL cluster.</param>
    protected ServerFixture(bool onPostgreSql) => this.onPostgreSql = onPostgreSql;

    /// <summary>
    /// Settings changed before each start. Rate limits are off here: many sign-ups from one test client would
    /// reach them; the rate limit tests turn them on with small numbers.
    /// </summary>
    internal Action<ServerOptions> Adjust { get; set; } = settings => settings.RateLimitsEnabled = false;

    /// <summary>Another fixture over a store of the same kind, fresh and empty; the caller initializes and disposes it.</summary>
    public virtual ServerFixture CreateSibling() => onPostgreSql ? new PostgreSqlServerFixture() : new ServerFixture();

    /// <summary>Makes this fixture a second instance over <paramref name="other"/>'s database (its own data folder and clock); call before initializing.</summary>
    public void ShareDatabaseOf(ServerFixture other)
    {
        PostgreSql = other.PostgreSql ?? throw new InvalidOperationException("Initialize the first instance, on PostgreSQL, first.");
        ownsDatabase = false;
    }

    public virtual async Task InitializeAsync()
    {
        if (onPostgreSql)
        {
            cluster = await PostgreSqlCluster.GetAsync();
            Unavailable = cluster.Unavailable;
            if (Unavailable is not null)
                return;
            PostgreSql ??= await cluster.CreateDatabaseAsync(GetType().Name);
        }

        await StartAsync();
    }

    public virtual async Task DisposeAsync()
    {
        await StopAsync();
        if (cluster is not null && PostgreSql is not null && ownsDatabase)
            await cluster.DropDatabaseAsync(PostgreSql);
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    /// <summary>The seed content the server reads at start; none by default.</summary>
    protected virtual string? ContentFolder => null;

    public async Task StartAsync()
    {
        server = await EmbeddedServer.StartAsync(
            new EmbeddedServerOptions
            {
                DataFolder = DataFolder, MinimumAppVersion = MinimumAppVersion, Quiet = true, TimeProvider = Clock, PostgreSql = PostgreSql, ContentFolder = ContentFolder,
                Adjust = Adjust,
            },
            builder =>
            {
                builder.Logging.AddProvider(Log);
                builder.Logging.SetMinimumLevel(LogLevel.Trace);
            });
        http = new HttpClient { BaseAddress = server.BaseAddress };
    }

    public async Task StopAsync()
    {
        http?.Dispose();
        http = null;
        if (server is not null)
            await server.DisposeAsync();
        server = null;
    }

    /// <summary>A number no other test of the run uses.</summary>
    public static string NewPhone() => "0912" + Interlocked.Increment(ref nextPhone).ToString("D7");

    /// <summary>Posts JSON as the app does and returns the reply object; the HTTP status must be 200.</summary>
    public Task<JsonElement> PostAsync(string path, object body) =>
        PostContentAsync(path, new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json"));

    public async Task<JsonElement> PostContentAsync(string path, HttpContent content)
    {
        using var response = await Http.PostAsync(path.TrimStart('/'), content);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadFromJsonAsync<JsonElement>();
    }

    public async Task<Credentials> SignUpAsync(string phone, string fullname = "Learner", string device = "Device Name: test\n")
    {
        var registered = await PostAsync(SignInApi.RegisterPath, new { phonenumber = phone, fullname, invitecode = "" });
        Assert.Equal(200, registered.Code());
        return await ConfirmAsync(phone, device);
    }

    public async Task<Credentials> SignInAsync(string phone, string device = "Device Name: test\n")
    {
        var requested = await PostAsync(SignInApi.RequestCodePath, new { phonenumber = phone });
        Assert.Equal(200, requested.Code());
        return await ConfirmAsync(phone, device);
    }

    public async Task<Credentials> ConfirmAsync(string phone, string device = "Device Name: test\n")
    {
        var code = Server.Codes.LastCodeFor(phone) ?? throw new InvalidOperationException("No code was sent.");
        var confirmed = await PostAsync(SignInApi.ConfirmCodePath, new { device, phonenumber = phone, otpcode = code });
        Assert.Equal(200, confirmed.Code());
        return new Credentials(confirmed.GetProperty("uid").GetString()!, confirmed.GetProperty("token").GetString()!);
    }

    /// <summary>Runs a query straight on the server's database.</summary>
    public async Task<List<T>> QueryAsync<T>(string sql, object? parameters = null)
    {
        await using var connection = await Server.Services.GetRequiredService<IDatabase>().OpenAsync();
        return (await connection.QueryAsync<T>(sql, parameters)).AsList();
    }
}

public sealed record Credentials(string uid, string token);

internal static class ReplyExtensions
{
    public static int Code(this JsonElement reply) => reply.GetProperty("code").GetInt32();

    public static string Respond(this JsonElement reply) => reply.GetProperty("respond").GetString()!;
}
