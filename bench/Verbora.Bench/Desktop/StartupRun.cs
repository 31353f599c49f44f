using System.Diagnostics;

namespace Verbora.Bench.Desktop;

/// <summary>
/// Launch to first frame of the real app on a fresh data folder (the sign-up form, drawn in full) beside a bare
/// raylib window of the same size, in pairs whose order alternates so a busy moment slows both alike. The time is
/// taken in this process from starting the child to reading its first-frame line, the same way for both.
/// </summary>
/// <remarks>dotnet run -c Release --project bench/Verbora.Bench -- --startup [pairs] (under xvfb-run -a -s "-screen 0 1280x1024x24")</remarks>
public static class StartupRun
{
    public static int Run(string[] args)
    {
        var pairs = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 9;
        var bare = new List<double>();
        var app = new List<double>();
        var steps = new Dictionary<string, List<double>>();
        var ratios = new List<double>();
        for (var i = 0; i < pairs; i++)
        {
            double? b = null, a = null;
            foreach (var which in i % 2 == 0 ? new[] { "bare", "app" } : ["app", "bare"])
            {
                if (which == "bare") b = Launch(AppProcess.StartSelf("--bare-window", "20"), null);
                else
                {
                    var folder = Directory.CreateTempSubdirectory("verbora-bench-start-").FullName;
                    try { a = Launch(AppProcess.StartApp(folder), steps); }
                    finally { Directory.Delete(folder, recursive: true); }
                }
            }
            if (b is null || a is null) { Console.Error.WriteLine($"pair {i + 1}: a child did not show a first frame"); continue; }
            bare.Add(b.Value);
            app.Add(a.Value);
            ratios.Add(a.Value / b.Value);
        }
        if (ratios.Count == 0) return 1;
        Console.WriteLine($"Launch to first frame, {ratios.Count} paired runs, {AppProcess.Width}x{AppProcess.Height} window, {Environment.ProcessorCount} cores:");
        Console.WriteLine($"  {"bare raylib window",-34} {Spread(bare)}");
        Console.WriteLine($"  {"app, fresh data folder (sign-up)",-34} {Spread(app)}");
        Console.WriteLine($"  {"app / bare of the same pair",-34} median x{Median(ratios):0.00}, min x{ratios.Min():0.00}, max x{ratios.Max():0.00}");
        Console.WriteLine("  app steps (ms since its process started, median):");
        foreach (var (step, values) in steps.OrderBy(s => Median(s.Value)))
            Console.WriteLine($"    {step,-20} {Median(values),7:0}");
        return 0;
    }

    private static double? Launch(Process process, Dictionary<string, List<double>>? steps)
    {
        var watch = Stopwatch.StartNew();
        try
        {
            var read = Task.Run(() =>
            {
                while (process.StandardOutput.ReadLine() is { } line)
                {
                    if (!line.StartsWith("startup: ", StringComparison.Ordinal)) continue;
                    var parts = line.Split(' ');
                    if (steps is not null && parts.Length == 3 && double.TryParse(parts[2], System.Globalization.CultureInfo.InvariantCulture, out var ms))
                    {
                        if (!steps.TryGetValue(parts[1], out var list)) steps[parts[1]] = list = [];
                        list.Add(ms);
                    }
                    if (parts[1] == "first-frame") return watch.Elapsed.TotalMilliseconds;
                }
                return (double?)null;
            });
            return read.Wait(TimeSpan.FromSeconds(30)) ? read.Result : null;
        }
        finally { AppProcess.End(process); }
    }

    internal static double Median(IReadOnlyList<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static string Spread(IReadOnlyList<double> ms) =>
        $"median {Median(ms),6:0} ms, min {ms.Min(),6:0}, max {ms.Max(),6:0}";
}
