namespace Verbora.Bench.Desktop;

/// <summary>
/// CPU and resident memory of the real app left alone, beside a bare raylib window (clearing at 60 frames a second,
/// what a raylib program that draws nothing costs), each in its own process: after the screen settles, the CPU time
/// the process used over a fixed span, as a share of one core.
/// </summary>
/// <remarks>
/// dotnet run -c Release --project bench/Verbora.Bench -- --idle [seconds] [settle seconds, 4 by default]
/// (under xvfb-run -a -s "-screen 0 1280x1024x24"). The first seconds still hold the built-in backend's seeding and
/// the runtime's second compilation of hot methods; a longer settle shows the steady state.
/// </remarks>
public static class IdleRun
{
    private static double SettleSeconds = 4;

    public static int Run(string[] args)
    {
        var seconds = args.Length > 0 && double.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 10;
        if (args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var settle) && settle >= 0) SettleSeconds = settle;
        var home = SignedInFolder.CreateAsync().GetAwaiter().GetResult();
        var rows = new List<(string Name, double Cores, double Mb, double BareCores, double BareMb)>();
        try
        {
            for (var round = 1; round <= 2; round++)
            {
                var bare = Measure(() => AppProcess.StartSelf("--bare-window", "600"), seconds);
                var fresh = Directory.CreateTempSubdirectory("verbora-bench-idle-").FullName;
                try
                {
                    var signUp = Measure(() => AppProcess.StartApp(fresh), seconds);
                    var homeScreen = Measure(() => AppProcess.StartApp(home), seconds);
                    rows.Add(("bare raylib window", bare.Cores, bare.Mb, bare.Cores, bare.Mb));
                    rows.Add(("sign-up form (still)", signUp.Cores, signUp.Mb, bare.Cores, bare.Mb));
                    rows.Add(("home (halo pulsing)", homeScreen.Cores, homeScreen.Mb, bare.Cores, bare.Mb));
                }
                finally { Directory.Delete(fresh, recursive: true); }
            }
        }
        finally { Directory.Delete(home, recursive: true); }

        Console.WriteLine($"Left alone for {seconds:0} s after {SettleSeconds:0} s to settle, {AppProcess.Width}x{AppProcess.Height} window, {Environment.ProcessorCount} cores:");
        Console.WriteLine($"  {"screen",-24} {"% of a core",11} {"x bare",7} {"resident MB",11} {"x bare",7}");
        foreach (var r in rows)
            Console.WriteLine($"  {r.Name,-24} {100 * r.Cores,11:0.0} {r.Cores / r.BareCores,7:0.00} {r.Mb,11:0} {r.Mb / r.BareMb,7:0.00}");
        return 0;
    }

    private static (double Cores, double Mb) Measure(Func<System.Diagnostics.Process> start, double seconds)
    {
        var process = start();
        try
        {
            if (AppProcess.WaitForLine(process, "startup: first-frame", TimeSpan.FromSeconds(30)) is null)
                throw new InvalidOperationException("the child showed no first frame");
            // Keep reading so a chatty child never blocks on a full pipe.
            _ = Task.Run(() => { while (process.StandardOutput.ReadLine() is not null) { } });
            Thread.Sleep(TimeSpan.FromSeconds(SettleSeconds));
            var before = AppProcess.CpuSeconds(process.Id);
            var watch = System.Diagnostics.Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            var used = AppProcess.CpuSeconds(process.Id) - before;
            var cores = used / watch.Elapsed.TotalSeconds;
            return (cores, AppProcess.ResidentMb(process.Id));
        }
        finally { AppProcess.End(process); }
    }
}
