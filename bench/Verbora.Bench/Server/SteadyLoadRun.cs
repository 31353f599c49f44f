using System.Diagnostics;
using Verbora.Server.Tests.Infrastructure;

namespace Verbora.Bench.Server;

/// <summary>
/// A steady load on one route of one server for a profiler to watch (no figures against a baseline: use
/// --server-load for those). Prints the server's process id, waits a few seconds for a profiler to attach,
/// then keeps the route busy for the given time and prints the rate.
/// Run: Verbora.Bench --server-steady [summary|login|bare] [--postgres [--socket]] [--seconds N]
/// </summary>
internal static class SteadyLoadRun
{
    public static async Task<int> RunAsync(string[] args)
    {
        var path = args.Contains("login") ? "/api/authorization/login" : "/api/home/summary";
        var seconds = args.SkipWhile(a => a != "--seconds").Skip(1).Select(int.Parse).FirstOrDefault(20);
        ThreadPool.SetMinThreads(4 * ServerLoadRun.Connections, 4 * ServerLoadRun.Connections);
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = ServerLoadRun.Connections, UseCookies = false, UseProxy = false });
        var folder = Directory.CreateTempSubdirectory("verbora-steady-").FullName;
        try
        {
            string? postgreSql = null;
            if (args.Contains("--postgres"))
            {
                var cluster = await PostgreSqlCluster.GetAsync();
                if (cluster.Unavailable is not null)
                {
                    Console.Error.WriteLine(cluster.Unavailable);
                    return 1;
                }

                postgreSql = (await cluster.CreateDatabaseAsync("steady")).Replace("Maximum Pool Size=30", "Maximum Pool Size=100", StringComparison.Ordinal);
                if (args.Contains("--socket"))
                    postgreSql = postgreSql.Replace("Host=127.0.0.1", "Host=" + cluster.SocketFolder, StringComparison.Ordinal);
            }

            var bare = args.Contains("bare");
            if (bare)
                path = "/bare";
            await using var server = bare ? await ChildServer.StartBareAsync() : await ChildServer.StartServerAsync(Path.Combine(folder, "server"), postgreSql);
            var learners = bare
                ? Enumerable.Repeat("{}"u8.ToArray(), ServerLoadRun.Connections).ToArray()
                : await ServerLoadRun.SignUpLearnersAsync(http, server, ServerLoadRun.Connections);
            Console.WriteLine($"server pid {server.ProcessId}; load on {path} in 3 s for {seconds} s");
            await Task.Delay(TimeSpan.FromSeconds(3));
            var address = new Uri(server.Address + path);
            var count = 0L;
            var cpuBefore = server.CpuTime;
            var stop = Stopwatch.StartNew();
            // The rate second by second, which shows how long the server takes to warm up.
            var ticker = Task.Run(async () =>
            {
                var last = 0L;
                for (var second = 1; second <= seconds; second++)
                {
                    await Task.Delay(TimeSpan.FromSeconds(second) - stop.Elapsed);
                    var now = Interlocked.Read(ref count);
                    Console.WriteLine($"second {second}: {now - last} requests");
                    last = now;
                }
            });
            await Task.WhenAll(Enumerable.Range(0, ServerLoadRun.Connections).Select(c => Task.Run(async () =>
            {
                while (stop.Elapsed.TotalSeconds < seconds)
                {
                    await ServerLoadRun.PostOkAsync(http, address, learners[c]);
                    Interlocked.Increment(ref count);
                }
            })));
            await ticker;
            Console.WriteLine($"{count / stop.Elapsed.TotalSeconds:F0} requests/s, server CPU {(server.CpuTime - cpuBefore).TotalMicroseconds / count:F1} us/request");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        return 0;
    }
}
