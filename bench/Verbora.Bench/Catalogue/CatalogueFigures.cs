using System.Diagnostics;
using Verbora.App.Catalogue;
using Verbora.Engine;
using Verbora.Engine.Networking;

namespace Verbora.Bench.Catalogue;

/// <summary>
/// The catalogue's figures, each against its baseline in the same run: hashing against sha256sum on the same
/// file, a download against curl from the same server, and the list build's worst frame (ListBuild.cs).
/// A plain stopwatch over a few alternating rounds; the median round counts.
/// </summary>
/// <remarks>dotnet run -c Release --project bench/Verbora.Bench -- --catalogue [megabytes]</remarks>
public static class CatalogueFigures
{
    private const int Rounds = 5;

    public static async Task<int> RunAsync(string[] args)
    {
        var megabytes = args.Length > 0 && int.TryParse(args[0], out var m) ? m : 200;
        var size = megabytes * (1L << 20);
        Console.WriteLine($"Catalogue figures, {megabytes} MB file, {Environment.ProcessorCount} cores, median of {Rounds} alternating rounds:");
        await using var content = await BenchContent.StartAsync(1, _ => size);

        var ours = new List<double>();
        var theirs = new List<double>();
        CourseFileVerifier.ComputeSHA256(content.Video(1)); // into the page cache for both
        for (var round = 0; round < Rounds; round++)
        {
            theirs.Add(Time(() => Tool("sha256sum", content.Video(1))));
            ours.Add(Time(() => CourseFileVerifier.ComputeSHA256(content.Video(1))));
        }
        Report("verification", "sha256sum", size, ours, theirs);

        ours.Clear();
        theirs.Clear();
        var peaks = new List<long>();
        var target = Path.Combine(content.Folder, "downloaded.tmp");
        // One unmeasured transfer each way first: the first transfer of a process runs half-compiled code (the
        // copy loop is recompiled while it runs), which a throughput figure is not about.
        Tool("curl", "-sS", "--fail", "-o", target, content.SignedLink(1));
        File.Delete(target);
        Download(content.SignedLink(1), target);
        File.Delete(target);
        for (var round = 0; round < Rounds; round++)
        {
            var link = content.SignedLink(1);
            theirs.Add(Time(() => Tool("curl", "-sS", "--fail", "-o", target, link)));
            File.Delete(target);
            long peak = 0;
            Settle();
            ours.Add(Time(() => peak = Download(link, target)));
            peaks.Add(peak);
            if (new FileInfo(target).Length != size) throw new InvalidOperationException("the download is incomplete");
            File.Delete(target);
        }
        Report("download", "curl", size, ours, theirs);
        Console.WriteLine($"  download peak memory growth (working set): {peaks.Order().ElementAt(peaks.Count / 2) / 1048576.0:0.0} MB (goal < 32 MB)");

        await ListBuild.RunAsync();
        return 0;
    }

    /// <summary>The transfer the download service makes, with its main-thread side pumped as a frame loop would.</summary>
    private static long Download(string url, string path)
    {
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var before = process.WorkingSet64;
        long peak = 0;
        using var host = new Verbora.Engine.Hosting.HeadlessHost();
        using var request = HttpRequest.GetFile(url, path);
        request.timeout = 20;
        request.SendWebRequest();
        while (!request.isDone)
        {
            MainThread.WaitForWork(16);
            host.Step();
            process.Refresh();
            peak = Math.Max(peak, process.WorkingSet64 - before);
        }
        if (request.result != HttpResult.Success) throw new InvalidOperationException("download failed: " + request.error);
        return peak;
    }

    // Collected before a timed transfer, not inside it: the figure is the transfer's, and the memory growth is
    // measured from a clean heap.
    private static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    private static void Report(string what, string baseline, long size, List<double> ours, List<double> theirs)
    {
        var oursMedian = ours.Order().ElementAt(ours.Count / 2);
        var theirsMedian = theirs.Order().ElementAt(theirs.Count / 2);
        Console.WriteLine($"  {what}: ours {size / 1048576.0 / oursMedian:0} MB/s, {baseline} {size / 1048576.0 / theirsMedian:0} MB/s, " +
                          $"throughput ratio {theirsMedian / oursMedian:0.00} (goal >= 0.90); rounds ours [{string.Join(", ", ours.Select(t => t.ToString("0.000")))}] s, " +
                          $"{baseline} [{string.Join(", ", theirs.Select(t => t.ToString("0.000")))}] s");
    }

    private static double Time(Action action)
    {
        var watch = Stopwatch.StartNew();
        action();
        return watch.Elapsed.TotalSeconds;
    }

    private static void Tool(string name, params string[] args)
    {
        var start = new ProcessStartInfo(name) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{name} failed with {process.ExitCode}");
    }
}
