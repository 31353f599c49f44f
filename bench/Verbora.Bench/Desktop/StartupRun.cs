using System.Diagnostics;

namespace Verbora.Bench.Desktop;

/// <summary>
/// Launch to first frame of the real app beside a bare raylib window of the same size, in rounds whose order rotates
/// so a busy moment slows all alike: the app on a fresh data folder (the sign-up form) and on a signed-in learner's
/// (the home's scene). The time is taken in this process from starting the child to reading its first-frame line,
/// the same way for every child. With VERBORA_APP_PATH_BEFORE naming another build of the app (an earlier commit's),
/// that build runs in the same rounds too, so a change is seen against the same bare windows.
/// </summary>
/// <remarks>dotnet run -c Release --project bench/Verbora.Bench -- --startup [rounds] (under xvfb-run -a -s "-screen 0 1280x1024x24")</remarks>
public static class StartupRun
{
    private sealed record Child(string Name, string? AppPath, string? Template)
    {
        public readonly List<double> FirstFrame = [];
        public readonly List<double> Ratios = [];
        public readonly Dictionary<string, List<double>> Steps = new();
    }

    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 9;
        var signedIn = SignedInFolder.CreateAsync().GetAwaiter().GetResult();
        var before = Environment.GetEnvironmentVariable("VERBORA_APP_PATH_BEFORE") is { Length: > 0 } b ? b : null;
        var bare = new Child("bare raylib window", null, null);
        var apps = new List<Child>
        {
            new("app, fresh data folder (sign-up)", AppProcess.AppPath(), null),
            new("app, signed in (home scene)", AppProcess.AppPath(), signedIn),
        };
        if (before is not null)
        {
            apps.Add(new("before: fresh data folder", before, null));
            apps.Add(new("before: signed in", before, signedIn));
        }
        var byRound = new List<Dictionary<Child, double>>();
        try
        {
            for (var i = 0; i < rounds; i++) byRound.Add(Round(i, bare, apps));
        }
        finally { Directory.Delete(signedIn, recursive: true); }
        if (bare.FirstFrame.Count == 0 || apps.All(a => a.Ratios.Count == 0)) return 1;

        Console.WriteLine($"Launch to first frame, {rounds} rounds, {AppProcess.Width}x{AppProcess.Height} window, {Environment.ProcessorCount} cores:");
        Console.WriteLine($"  {bare.Name,-34} {Spread(bare.FirstFrame)}");
        foreach (var app in apps)
        {
            if (app.Ratios.Count == 0) continue;
            Console.WriteLine($"  {app.Name,-34} {Spread(app.FirstFrame)}");
            Console.WriteLine($"  {"  / bare of the same round",-34} median x{Median(app.Ratios):0.00}, min x{app.Ratios.Min():0.00}, max x{app.Ratios.Max():0.00}");
        }
        // This build against the earlier one, case by case, within each round.
        for (var i = 0; before is not null && i < 2; i++)
        {
            var (now, then) = (apps[i], apps[i + 2]);
            var ratios = byRound.Where(r => r.ContainsKey(now) && r.ContainsKey(then)).Select(r => r[now] / r[then]).ToList();
            if (ratios.Count > 0)
                Console.WriteLine($"  {now.Name[5..] + " / before",-34} median x{Median(ratios):0.00}, min x{ratios.Min():0.00}, max x{ratios.Max():0.00}");
        }
        foreach (var app in apps.Where(a => a.Ratios.Count > 0))
        {
            Console.WriteLine($"  {app.Name}: steps (ms since its process started, median)");
            foreach (var (step, values) in app.Steps.OrderBy(s => Median(s.Value)))
                Console.WriteLine($"    {step,-20} {Median(values),7:0}");
            // The first scene is built between the renderer's mark and its own; the parts it builds later come after
            // the first frame.
            Between(app, "first world frame", "renderer", "first-world-frame");
            Between(app, "first scene built", "renderer", "scene");
            Between(app, "layout + first frame", "scene", "first-frame");
            Between(app, "later parts after it", "first-frame", "later-parts");
        }
        return 0;
    }

    /// <summary>One launch of each child; returns the first-frame times of those that showed one.</summary>
    private static Dictionary<Child, double> Round(int i, Child bare, List<Child> apps)
    {
        var order = new List<Child> { bare };
        order.AddRange(apps);
        // Rotate who goes first, so no child always starts on a machine the one before it just warmed.
        order = order.Skip(i % order.Count).Concat(order.Take(i % order.Count)).ToList();
        var times = new Dictionary<Child, double>();
        foreach (var child in order)
        {
            var time = child.AppPath is null ? Launch(AppProcess.StartSelf("--bare-window", "20"), null) : LaunchApp(child);
            if (time is null) Console.Error.WriteLine($"round {i + 1}: {child.Name} did not show a first frame");
            else times[child] = time.Value;
        }
        if (!times.TryGetValue(bare, out var baseline)) return times;
        bare.FirstFrame.Add(baseline);
        foreach (var app in apps)
        {
            if (!times.TryGetValue(app, out var t)) continue;
            app.FirstFrame.Add(t);
            app.Ratios.Add(t / baseline);
        }
        return times;
    }

    private static double? LaunchApp(Child app)
    {
        var folder = Directory.CreateTempSubdirectory("verbora-bench-start-").FullName;
        try
        {
            if (app.Template is not null) CopyFolder(app.Template, folder);
            return Launch(AppProcess.StartApp(folder, app.AppPath), app.Steps);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    /// <summary>Reads the child's marks until its first frame and, for the app, a little after (the later parts' mark).</summary>
    private static double? Launch(Process process, Dictionary<string, List<double>>? steps)
    {
        var watch = Stopwatch.StartNew();
        try
        {
            double? firstFrame = null;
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
                    if (parts[1] == "first-frame") firstFrame = watch.Elapsed.TotalMilliseconds;
                    if (firstFrame is not null && (steps is null || parts[1] == "later-parts")) return;
                }
            });
            // A build without the later parts' mark is read for two seconds past its first frame.
            var limit = Stopwatch.StartNew();
            while (firstFrame is null && !read.IsCompleted && limit.Elapsed < TimeSpan.FromSeconds(30)) read.Wait(10);
            if (firstFrame is not null) read.Wait(TimeSpan.FromSeconds(2));
            return firstFrame;
        }
        finally { AppProcess.End(process); }
    }

    private static void Between(Child app, string what, string from, string to)
    {
        if (!app.Steps.TryGetValue(from, out var a) || !app.Steps.TryGetValue(to, out var b) || a.Count != b.Count) return;
        var spans = a.Zip(b, (x, y) => y - x).ToList();
        Console.WriteLine($"    {what,-26} median {Median(spans),5:0} ms, min {spans.Min(),5:0}, max {spans.Max(),5:0}");
    }

    internal static double Median(IReadOnlyList<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static string Spread(IReadOnlyList<double> ms) =>
        $"median {Median(ms),6:0} ms, min {ms.Min(),6:0}, max {ms.Max(),6:0}";
}
