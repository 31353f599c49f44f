using System.Diagnostics;
using System.Globalization;
using Verbora.Engine;
using Verbora.Engine.Hosting;
using Verbora.Engine.Networking;

namespace Verbora.Bench.Catalogue;

/// <summary>
/// A lesson video's download against curl, both from one backend running in a process of its own (as the app's
/// backend does), both into the same file on the same disk.
/// </summary>
/// <remarks>
/// What is timed is the same on both sides: from the request's start to the body's last byte in the file. For curl
/// that is its own time_total (no process start or exit); for ours, from SendWebRequest to the frame that sees the
/// request done (the file closed). Before the rounds, one small request (the app has always talked to its backend
/// before a download) and three transfers each way, unmeasured: the backend's code is still being optimised in its
/// first ones. Rounds alternate which side goes first, so neither always meets the other's page-cache writeback or
/// a busy machine first.
/// dotnet run -c Release --project bench/Verbora.Bench -- --catalogue-download [megabytes] [rounds]
/// </remarks>
public static class DownloadFigure
{
    private const int WarmUps = 3;

    public static async Task<int> RunAsync(string[] args)
    {
        var megabytes = args.Length > 0 && int.TryParse(args[0], out var m) ? m : 200;
        var rounds = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 15;
        Console.WriteLine($"Download figure, {megabytes} MB, {Environment.ProcessorCount} cores:");
        await MeasureAsync(megabytes, rounds);
        return 0;
    }

    public static async Task MeasureAsync(int megabytes, int rounds)
    {
        var size = megabytes * (1L << 20);
        using var server = ServerProcess.Start(megabytes);
        var folder = Directory.CreateTempSubdirectory("verbora-bench-download-").FullName;
        var target = Path.Combine(folder, "downloaded.tmp");
        using var host = new HeadlessHost();
        try
        {
            Prime(host, server.NextLink());
            for (var i = 0; i < WarmUps; i++)
            {
                Curl(server.NextLink(), target);
                Ours(host, server.NextLink(), target, size);
            }

            var ours = new List<double>();
            var theirs = new List<double>();
            var peaks = new List<long>();
            for (var round = 0; round < rounds; round++)
            {
                var link = server.NextLink();
                void TimeCurl() => theirs.Add(Curl(link, target));
                void TimeOurs()
                {
                    var (seconds, peak) = Ours(host, link, target, size);
                    ours.Add(seconds);
                    peaks.Add(peak);
                }
                if (round % 2 == 0) { TimeCurl(); TimeOurs(); }
                else { TimeOurs(); TimeCurl(); }
            }
            Report(size, ours, theirs);
            Console.WriteLine($"  download peak memory growth (working set): median {Median(peaks.Select(p => (double)p)) / 1048576.0:0.0} MB, " +
                              $"highest {peaks.Max() / 1048576.0:0.0} MB (goal < 32 MB)");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
        await server.StopAsync();
    }

    /// <summary>One small ranged request first: the process's first exchange pays for setting up its HTTP code.</summary>
    private static void Prime(HeadlessHost host, string link)
    {
        using var request = HttpRequest.Get(link);
        request.SetRequestHeader("Range", "bytes=0-1023");
        request.SendWebRequest();
        while (!request.isDone) Frame(host);
        if (request.responseCode != 206) throw new InvalidOperationException($"the ranged request answered {request.responseCode}: {request.error}");
    }

    /// <summary>The transfer the download service makes, its main-thread side stepped as the frame loop does.</summary>
    private static (double Seconds, long PeakGrowth) Ours(HeadlessHost host, string link, string target, long size)
    {
        Settle();
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var before = process.WorkingSet64;
        long peak = 0;
        var watch = Stopwatch.StartNew();
        double seconds;
        using (var request = HttpRequest.GetFile(link, target))
        {
            request.timeout = 20;
            request.SendWebRequest();
            while (!request.isDone)
            {
                Frame(host);
                process.Refresh();
                peak = Math.Max(peak, process.WorkingSet64 - before);
            }
            seconds = watch.Elapsed.TotalSeconds;
            if (request.result != HttpResult.Success) throw new InvalidOperationException("download failed: " + request.error);
        }
        Check(target, size);
        return (seconds, peak);
    }

    private static double Curl(string link, string target)
    {
        var start = new ProcessStartInfo("curl") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-sS", "--fail", "-o", target, "-w", "%{time_total}", link }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var printed = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"curl failed with {process.ExitCode}");
        Check(target, new FileInfo(target).Length);
        return double.Parse(printed, CultureInfo.InvariantCulture);
    }

    private static void Frame(HeadlessHost host)
    {
        MainThread.WaitForWork(16);
        host.Step();
    }

    private static void Check(string target, long size)
    {
        if (new FileInfo(target).Length != size) throw new InvalidOperationException("the download is incomplete");
        File.Delete(target);
    }

    // Collected before a timed transfer, not inside it: the growth is measured from a clean heap.
    private static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    private static void Report(long size, List<double> ours, List<double> theirs)
    {
        var megabytes = size / 1048576.0;
        var pairs = ours.Zip(theirs, (o, t) => t / o).ToList();
        static string Spread(List<double> values, string format) =>
            $"{Quantile(values, 0.25).ToString(format, CultureInfo.InvariantCulture)}-{Quantile(values, 0.75).ToString(format, CultureInfo.InvariantCulture)}";
        Console.WriteLine($"  download: ours {megabytes / Median(ours):0} MB/s, curl {megabytes / Median(theirs):0} MB/s, throughput ratio " +
                          $"{Median(theirs) / Median(ours):0.00} (goal >= 0.90) over {ours.Count} alternating rounds; ratio per round median " +
                          $"{Median(pairs):0.00}, middle half {Spread(pairs, "0.00")}, lowest {pairs.Min():0.00}, highest {pairs.Max():0.00}");
        Console.WriteLine($"    rounds ours  [{string.Join(", ", ours.Select(t => t.ToString("0.000", CultureInfo.InvariantCulture)))}] s, middle half {Spread(ours, "0.000")} s");
        Console.WriteLine($"    rounds curl  [{string.Join(", ", theirs.Select(t => t.ToString("0.000", CultureInfo.InvariantCulture)))}] s, middle half {Spread(theirs, "0.000")} s");
    }

    private static double Median(IEnumerable<double> values) => Quantile(values.ToList(), 0.5);

    private static double Quantile(List<double> values, double q)
    {
        var sorted = values.Order().ToList();
        var at = q * (sorted.Count - 1);
        var low = (int)Math.Floor(at);
        var high = Math.Min(low + 1, sorted.Count - 1);
        return sorted[low] + (sorted[high] - sorted[low]) * (at - low);
    }

    /// <summary>The bench backend in a child process (DownloadServe), asked for a fresh signed link per transfer.</summary>
    private sealed class ServerProcess : IDisposable
    {
        private readonly Process _process;

        private ServerProcess(Process process) => _process = process;

        public static ServerProcess Start(int megabytes)
        {
            var start = new ProcessStartInfo(Environment.ProcessPath!)
            {
                RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false,
            };
            start.ArgumentList.Add("--catalogue-serve");
            start.ArgumentList.Add(megabytes.ToString(CultureInfo.InvariantCulture));
            var server = new ServerProcess(Process.Start(start)!);
            server.NextLink(); // ready once it answers
            return server;
        }

        public string NextLink()
        {
            _process.StandardInput.WriteLine();
            _process.StandardInput.Flush();
            return _process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the bench backend ended");
        }

        public async Task StopAsync()
        {
            _process.StandardInput.Close();
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            try { await _process.WaitForExitAsync(limit.Token); }
            catch (OperationCanceledException) { _process.Kill(); }
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill();
            _process.Dispose();
        }
    }
}
