using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Verbora.Server.Tests.Infrastructure;

namespace Verbora.Bench.Server;

/// <summary>
/// The backend under load, every figure beside its baseline in the same run. Servers run as child processes
/// (Verbora.Server as a school runs it, rate limits off), this process only generates load:
/// home summary and sign-in (the authorization call) at 64 connections on SQLite and on PostgreSQL against a bare
/// minimal-API endpoint; two instances over one PostgreSQL against one; bursts of 20 concurrent sign-ups.
/// Each load figure is the median of three one-second rounds after the rate has settled (see MeasureAsync).
/// Run: dotnet run -c Release --project bench/Verbora.Bench -- --server-load [--quick] [--sqlite-only]
/// </summary>
internal static class ServerLoadRun
{
    internal const int Connections = 64;
    private const int SignUpBurst = 20;

    // Warm-up: at least MinWarmUp, then until SettledRounds rounds in a row are less than 3 % over the best
    // before them, at most MaxWarmUp.
    private const int SettledRounds = 2;
    private static readonly TimeSpan MinWarmUp = TimeSpan.FromSeconds(4);
    private static readonly TimeSpan MaxWarmUp = TimeSpan.FromSeconds(20);

    public static async Task<int> RunAsync(string[] args)
    {
        var quick = args.Contains("--quick");
        var sqliteOnly = args.Contains("--sqlite-only");
        var round = TimeSpan.FromSeconds(quick ? 0.5 : 1);
        var bursts = quick ? 5 : 20;
        ThreadPool.SetMinThreads(4 * Connections, 4 * Connections);
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Connections, UseCookies = false, UseProxy = false });
        var folder = Directory.CreateTempSubdirectory("verbora-load-").FullName;
        var results = new List<(string Name, Figures Figures)>();
        try
        {
            await using (var bare = await ChildServer.StartBareAsync())
                results.Add(("bare endpoint", await MeasureAsync(http, [bare], "/bare", _ => "{}"u8.ToArray(), round)));

            await using (var sqlite = await ChildServer.StartServerAsync(Path.Combine(folder, "sqlite"), null))
            {
                var learners = await SignUpLearnersAsync(http, sqlite, Connections);
                results.Add(("summary, SQLite", await MeasureAsync(http, [sqlite], "/api/home/summary", c => learners[c], round)));
                results.Add(("sign-in check, SQLite", await MeasureAsync(http, [sqlite], "/api/authorization/login", c => learners[c], round)));
                results.Add(("20 sign-ups at once, SQLite", await SignUpBurstsAsync(http, sqlite, bursts, "0913")));
                results.Add(("20 sign-ups at once beside summary load, SQLite", await BesideSummaryLoadAsync(
                    http, sqlite.Address + "/api/home/summary", learners, () => SignUpBurstsAsync(http, sqlite, bursts, "0915"))));
            }

            var cluster = sqliteOnly ? null : await PostgreSqlCluster.GetAsync();
            if (cluster?.Unavailable is not null)
            {
                Console.WriteLine($"// PostgreSQL figures skipped: {cluster.Unavailable}");
            }
            else if (cluster is not null)
            {
                var database = await cluster.CreateDatabaseAsync("load");
                database = database.Replace("Maximum Pool Size=30", "Maximum Pool Size=100", StringComparison.Ordinal);
                await using var first = await ChildServer.StartServerAsync(Path.Combine(folder, "pg-1"), database);
                var learners = await SignUpLearnersAsync(http, first, Connections);
                results.Add(("summary, PostgreSQL", await MeasureAsync(http, [first], "/api/home/summary", c => learners[c], round)));
                results.Add(("sign-in check, PostgreSQL", await MeasureAsync(http, [first], "/api/authorization/login", c => learners[c], round)));
                results.Add(("20 sign-ups at once, PostgreSQL", await SignUpBurstsAsync(http, first, bursts, "0914")));
                await using var second = await ChildServer.StartServerAsync(Path.Combine(folder, "pg-2"), database);
                results.Add(("summary, two instances over one PostgreSQL", await MeasureAsync(
                    http, [first, second], "/api/home/summary", c => learners[c], round)));
            }

            // The baseline again at the end: the better of the two counts, so a slow start of the machine does not flatter the others.
            await using (var bare = await ChildServer.StartBareAsync())
            {
                var again = await MeasureAsync(http, [bare], "/bare", _ => "{}"u8.ToArray(), round);
                if (again.RequestsPerSecond > results[0].Figures.RequestsPerSecond)
                    results[0] = ("bare endpoint", again);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        Report(results);
        return 0;
    }

    /// <param name="CpuPerRequest">Microseconds of the server processes' CPU time per request (PostgreSQL's own not counted).
    /// It includes the thread pool's spinning while it waits for work, so it rises as the rate falls: a hint
    /// where a figure moved, not a cost to compare across machines.</param>
    private sealed record Figures(double RequestsPerSecond, double P50, double P99, double Max, int Count, double CpuPerRequest = double.NaN);

    /// <summary>
    /// A closed loop on <see cref="Connections"/> keep-alive connections: warm-up rounds until the rate stops
    /// climbing, then three measured rounds; the median round counts. A server just started runs for seconds
    /// on code the JIT has not finished optimising (the rate doubles or more), and how long that takes differs
    /// from route to route, so a fixed short warm-up compared half-warm routes with each other.
    /// </summary>
    private static async Task<Figures> MeasureAsync(HttpClient http, ChildServer[] servers, string path, Func<int, byte[]> bodyOf, TimeSpan round)
    {
        var addresses = servers.Select(s => s.Address + path).ToArray();
        var warming = Stopwatch.StartNew();
        var best = 0.0;
        var flat = 0;
        while (warming.Elapsed < MaxWarmUp && flat < SettledRounds)
        {
            var rate = (await RoundAsync(http, addresses, bodyOf, round)).RequestsPerSecond;
            // A climb of a few per cent a second can go on for many seconds (PostgreSQL's client code is the
            // slowest to be optimised), so a round counts as flat only against the best rate so far.
            flat = warming.Elapsed >= MinWarmUp && rate < best * 1.03 ? flat + 1 : 0;
            best = Math.Max(best, rate);
        }

        var rounds = new List<Figures>();
        for (var i = 0; i < 3; i++)
        {
            var cpuBefore = servers.Sum(s => s.CpuTime.TotalMicroseconds);
            var figures = await RoundAsync(http, addresses, bodyOf, round);
            rounds.Add(figures with { CpuPerRequest = (servers.Sum(s => s.CpuTime.TotalMicroseconds) - cpuBefore) / figures.Count });
        }

        return rounds.OrderBy(r => r.RequestsPerSecond).ElementAt(1);
    }

    private static async Task<Figures> RoundAsync(HttpClient http, string[] addresses, Func<int, byte[]> bodyOf, TimeSpan round)
    {
        var latencies = new List<long>[Connections];
        var started = Stopwatch.GetTimestamp();
        var end = started + (long)(round.TotalSeconds * Stopwatch.Frequency);
        await Task.WhenAll(Enumerable.Range(0, Connections).Select(c => Task.Run(async () =>
        {
            var address = new Uri(addresses[c % addresses.Length]);
            var body = bodyOf(c);
            var mine = latencies[c] = new List<long>(1 << 14);
            while (Stopwatch.GetTimestamp() < end)
            {
                var sent = Stopwatch.GetTimestamp();
                await PostOkAsync(http, address, body);
                mine.Add(Stopwatch.GetTimestamp() - sent);
            }
        })));
        return Summarise(latencies.SelectMany(l => l).ToArray(), Stopwatch.GetElapsedTime(started));
    }

    /// <summary>Bursts of 20 learners registering and confirming at once; each sign-up's time is both calls together.</summary>
    private static async Task<Figures> SignUpBurstsAsync(HttpClient http, ChildServer server, int bursts, string prefix)
    {
        var latencies = new List<long>();
        var started = Stopwatch.GetTimestamp();
        for (var burst = 0; burst < bursts; burst++)
        {
            var times = await Task.WhenAll(Enumerable.Range(0, SignUpBurst).Select(i => Task.Run(async () =>
            {
                var phone = prefix + (burst * SignUpBurst + i).ToString("D7", CultureInfo.InvariantCulture);
                var sent = Stopwatch.GetTimestamp();
                await SignUpAsync(http, server, phone);
                return Stopwatch.GetTimestamp() - sent;
            })));
            latencies.AddRange(times);
        }

        return Summarise(latencies.ToArray(), Stopwatch.GetElapsedTime(started));
    }

    /// <summary>Runs <paramref name="measure"/> while half the connections keep asking for summaries.</summary>
    private static async Task<Figures> BesideSummaryLoadAsync(HttpClient http, string summary, byte[][] learners, Func<Task<Figures>> measure)
    {
        using var stop = new CancellationTokenSource();
        var load = Enumerable.Range(0, Connections / 2).Select(c => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
                await PostOkAsync(http, new Uri(summary), learners[c]);
        })).ToArray();
        try
        {
            return await measure();
        }
        finally
        {
            await stop.CancelAsync();
            await Task.WhenAll(load);
        }
    }

    internal static async Task<byte[][]> SignUpLearnersAsync(HttpClient http, ChildServer server, int count)
    {
        var bodies = new byte[count][];
        for (var i = 0; i < count; i++)
            bodies[i] = await SignUpAsync(http, server, "0912" + (i + 1).ToString("D7", CultureInfo.InvariantCulture));
        return bodies;
    }

    /// <summary>Registers and confirms; returns the credentials as a request body.</summary>
    private static async Task<byte[]> SignUpAsync(HttpClient http, ChildServer server, string phone)
    {
        await PostOkAsync(http, new Uri(server.Address + "/api/auth/register"), Json(new { phonenumber = phone, fullname = "Bench", invitecode = "" }));
        var code = await server.CodeForAsync(phone);
        using var response = await http.PostAsync(server.Address + "/api/auth/confirm-code", Content(Json(new { device = "bench", phonenumber = phone, otpcode = code })));
        var confirmed = await response.Content.ReadFromJsonAsync<JsonElement>();
        if (confirmed.GetProperty("code").GetInt32() != 200)
            throw new InvalidOperationException($"Confirmation refused: {confirmed}");
        return Json(new { uid = confirmed.GetProperty("uid").GetString(), token = confirmed.GetProperty("token").GetString() });
    }

    internal static async Task PostOkAsync(HttpClient http, Uri address, byte[] body)
    {
        using var response = await http.PostAsync(address, Content(body));
        var reply = await response.Content.ReadAsByteArrayAsync();
        if (!reply.AsSpan().StartsWith("{\"code\":200"u8))
            throw new InvalidOperationException($"Unexpected reply from {address}: {Encoding.UTF8.GetString(reply)}");
    }

    private static ByteArrayContent Content(byte[] body)
    {
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return content;
    }

    private static byte[] Json<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value);

    private static Figures Summarise(long[] latencies, TimeSpan elapsed)
    {
        Array.Sort(latencies);
        double At(double percentile) =>
            latencies[Math.Clamp((int)Math.Ceiling(percentile / 100 * latencies.Length) - 1, 0, latencies.Length - 1)] * 1000.0 / Stopwatch.Frequency;
        return new Figures(latencies.Length / elapsed.TotalSeconds, At(50), At(99), At(100), latencies.Length);
    }

    private static void Report(List<(string Name, Figures Figures)> results)
    {
        var bare = results.First(r => r.Name == "bare endpoint").Figures;
        var onePg = results.FirstOrDefault(r => r.Name == "summary, PostgreSQL").Figures;
        Console.WriteLine();
        Console.WriteLine($"// {Environment.ProcessorCount} cores, {Connections} connections; ratios against the bare endpoint of this run");
        Console.WriteLine("| what | requests/s | vs bare | p50 ms | p99 ms | max ms | requests | server CPU us/request | CPU vs bare |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var (name, f) in results)
        {
            var ratio = name.StartsWith("20 sign-ups", StringComparison.Ordinal) ? "-" : (f.RequestsPerSecond / bare.RequestsPerSecond).ToString("P0", CultureInfo.InvariantCulture);
            var cpu = double.IsNaN(f.CpuPerRequest) ? "- | -" : FormattableString.Invariant($"{f.CpuPerRequest:F1} | {f.CpuPerRequest / bare.CpuPerRequest:F2}x");
            Console.WriteLine(FormattableString.Invariant($"| {name} | {f.RequestsPerSecond:F0} | {ratio} | {f.P50:F2} | {f.P99:F2} | {f.Max:F2} | {f.Count} | {cpu} |"));
        }

        var two = results.FirstOrDefault(r => r.Name.StartsWith("summary, two instances", StringComparison.Ordinal)).Figures;
        if (two is not null && onePg is not null)
            Console.WriteLine(FormattableString.Invariant($"// two instances over one PostgreSQL against one: {two.RequestsPerSecond / onePg.RequestsPerSecond:F2}x throughput"));
    }
}
