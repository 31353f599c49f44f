using System.Diagnostics;
using Verbora.App.Catalogue;
using Verbora.Engine;
using Verbora.Engine.Networking;

namespace Verbora.Bench.Catalogue;

/// <summary>
/// The catalogue's figures, each against its baseline in the same run: hashing against sha256sum on the same
/// file, a download against curl from the same server (DownloadFigure.cs), and the list build's worst frame
/// (ListBuild.cs). A plain stopwatch over alternating rounds; the median round counts.
/// </summary>
/// <remarks>dotnet run -c Release --project bench/Verbora.Bench -- --catalogue [megabytes]</remarks>
public static class CatalogueFigures
{
    private const int Rounds = 5;
    private const int DownloadRounds = 15;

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

        await DownloadFigure.MeasureAsync(megabytes, DownloadRounds);

        await ListBuild.RunAsync();
        return 0;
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
