/*
 * Loads the server's login call and a bare endpoint in turn with the same client and the same
 * number of requests, so that the bare one shows what HTTP itself costs. SetupAsync starts both
 * servers in this process and signs up one account, whose uid and token form the body of every
 * Authorize request. Each iteration then gets a new LoadRun, which the benchmark method drives and
 * IterationCleanup reads. CleanupAsync sums up the measured iterations and takes everything down.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Verbora.Server;

namespace Verbora.Bench.Server;

/// <summary>
/// The start-up authorization call under 64 concurrent keep-alive connections on loopback, beside a bare
/// minimal-API endpoint served by the same process. Mean time per operation is the reciprocal of throughput;
/// latency percentiles of each iteration are printed as "latency" lines in the log.
/// Run: dotnet run -c Release --project bench/Verbora.Bench -- --filter '*AuthorizeLoad*'
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: WarmupIterations, iterationCount: MeasuredIterations)]
public class AuthorizeLoadBenchmarks
{
    private const int WarmupIterations = 8;
    /// <summary>
    /// Used both in the job attribute and to pick the measured iterations in CleanupAsync, so the
    /// two stay in step.
    /// </summary>
    private const int MeasuredIterations = 10;
    private const int Connections = 64;
    private const int RequestsPerConnection = 250;
    /// <summary>
    /// 64 x 250 = 16,000 requests per invocation. As OperationsPerInvoke it turns the reported time
    /// into time per request.
    /// </summary>
    private const int Total = Connections * RequestsPerConnection;

    /// <summary>
    /// The bare endpoint's reply, {"code":200}, starts with these bytes, so one prefix serves both
    /// benchmarks.
    /// </summary>
    private static readonly byte[] OkPrefix = "{\"code\":200"u8.ToArray();

    private readonly List<(double RequestsPerSecond, double P50, double P99)> iterations = [];
    private string dataFolder = "";
    private EmbeddedServer? server;
    private WebApplication? bare;
    private HttpClient? http;
    private Uri? bareUri;
    private Uri? authorizeUri;
    private byte[] credentials = [];
    private LoadRun? run;

    [GlobalSetup]
    public async Task SetupAsync()
    {
        // Without this the pool adds threads slowly and the first iterations measure its growth.
        ThreadPool.SetMinThreads(2 * Connections, 2 * Connections);
        // A new name for each setup gives the server an empty data folder, so the fixed phone
        // number is not yet registered.
        dataFolder = Path.Combine(Path.GetTempPath(), "verbora-bench-" + Guid.NewGuid().ToString("N"));
        server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions { DataFolder = dataFolder, Quiet = true });
        bare = await StartBareAsync();
        // The connection limit equals the load's concurrency. Without a proxy or cookies, requests
        // go straight to loopback and carry no state from earlier replies.
        http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Connections, UseCookies = false, UseProxy = false });

        bareUri = new Uri(Address(bare) + "/bare");
        authorizeUri = new Uri(server.Address + "/api/authorization/login");
        credentials = await SignUpAsync();
    }

    /// <summary>
    /// A new LoadRun keeps each iteration's figures apart, while the shared client lets connections
    /// stay open from one iteration to the next.
    /// </summary>
    [IterationSetup]
    public void IterationSetup() => run = new LoadRun(http!, Connections, RequestsPerConnection);

    [Benchmark(Baseline = true, OperationsPerInvoke = Total)]
    public Task BareEndpoint() => run!.RunAsync(bareUri!, "{}"u8.ToArray(), OkPrefix);

    [Benchmark(OperationsPerInvoke = Total)]
    public Task Authorize() => run!.RunAsync(authorizeUri!, credentials, OkPrefix);

    [IterationCleanup]
    public void IterationCleanup()
    {
        // The figures must be saved here, because the next IterationSetup replaces run. Warm-up
        // iterations are stored too and dropped later.
        iterations.Add((run!.RequestsPerSecond, run.PercentileMilliseconds(50), run.PercentileMilliseconds(99)));
        Console.WriteLine(FormattableString.Invariant(
            $"// latency {run.Total} requests, {Connections} connections: {run.RequestsPerSecond:F0} req/s, p50 {run.PercentileMilliseconds(50):F2} ms, p99 {run.PercentileMilliseconds(99):F2} ms, max {run.PercentileMilliseconds(100):F2} ms"));
    }

    [GlobalCleanup]
    public async Task CleanupAsync()
    {
        // The last iterations are the measured ones; earlier ones were warm-up.
        var measured = iterations.TakeLast(MeasuredIterations).ToList();
        // Median and Max both need at least one value.
        if (measured.Count > 0)
        {
            Console.WriteLine(FormattableString.Invariant(
                $"// latency summary over {measured.Count} measured iterations: median {Median(measured.Select(m => m.RequestsPerSecond)):F0} req/s, median p50 {Median(measured.Select(m => m.P50)):F2} ms, median p99 {Median(measured.Select(m => m.P99)):F2} ms, worst p99 {measured.Max(m => m.P99):F2} ms"));
        }

        http?.Dispose();
        if (bare is not null)
            await bare.DisposeAsync();
        if (server is not null)
            await server.DisposeAsync();
        // Comes last, since the server keeps its data in this folder until it is disposed.
        Directory.Delete(dataFolder, recursive: true);
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        // For ten values this averages the sorted entries 4 and 5; for an odd count it takes the
        // middle one. An empty sequence would index out of range, so callers check first.
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static async Task<WebApplication> StartBareAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        // With no log providers, the baseline does not pay for writing log lines.
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, which is known only once the app has started.
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        app.MapPost("/bare", () => Results.Text("{\"code\":200}", "application/json"));
        await app.StartAsync();
        return app;
    }

    /// <summary>
    /// Valid only after StartAsync, when the real port is filled in. The trailing slash is cut so
    /// that adding "/bare" does not double it.
    /// </summary>
    private static string Address(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');

    /// <summary>
    /// The order matters: registering comes first, then the code is read directly from the embedded
    /// server, then confirming with it yields the uid and token. The body is serialized once here,
    /// so the load does not measure that work.
    /// </summary>
    private async Task<byte[]> SignUpAsync()
    {
        const string phone = "09120000001";
        using var client = new HttpClient { BaseAddress = server!.BaseAddress };
        await client.PostAsJsonAsync("api/auth/register", new { phonenumber = phone, fullname = "Bench", invitecode = "" });
        var code = server.Codes.LastCodeFor(phone);
        var confirmed = await (await client.PostAsJsonAsync("api/auth/confirm-code", new { device = "bench", phonenumber = phone, otpcode = code }))
            .Content.ReadFromJsonAsync<JsonElement>();
        var body = JsonSerializer.Serialize(new { uid = confirmed.GetProperty("uid").GetString(), token = confirmed.GetProperty("token").GetString() });
        return Encoding.UTF8.GetBytes(body);
    }
}
