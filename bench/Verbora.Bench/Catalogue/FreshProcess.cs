using System.Diagnostics;
using System.Globalization;
using Verbora.App.Account;
using Verbora.App.Catalogue;
using Verbora.App.Scenes;
using Verbora.App.Shell;
using Verbora.Engine;
using Verbora.Engine.Hosting;

namespace Verbora.Bench.Catalogue;

/// <summary>
/// The first list build of a fresh process, as a learner gets it: each a process of its own that starts the way the
/// app does (the built-in backend, the "Menu" scene of a signed-in learner, the sections built in the frames after
/// the first), rests a second on the home and then opens the catalogue, before any collection of start-up garbage.
/// Its frames are the same headless frames as the rest of the list-build figures.
/// </summary>
internal static class FreshProcess
{
    public const string ChildFlag = "--catalogue-fresh-process";
    private const string Mark = "FRESH ";

    /// <summary>One fresh process: the list build's worst frame and its processor time, collections in the build,
    /// the worst frame of the start (scene load to the sections built), the build's frames.</summary>
    internal readonly record struct Run(double WorstMs, double WorstCpuMs, int Collections, double StartupWorstMs, double PreparedMs, string Frames);

    /// <summary>Runs <paramref name="count"/> fresh processes one after another.</summary>
    public static List<Run> RunMany(int count)
    {
        var runs = new List<Run>();
        for (var i = 0; i < count; i++)
        {
            var start = new ProcessStartInfo(System.Environment.ProcessPath!, ChildFlag) { RedirectStandardOutput = true, RedirectStandardError = true };
            using var child = Process.Start(start)!;
            var errors = child.StandardError.ReadToEndAsync();
            var output = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            var line = output.Split('\n').FirstOrDefault(l => l.StartsWith(Mark, StringComparison.Ordinal))
                ?? throw new InvalidOperationException($"a fresh process gave no figure (exit {child.ExitCode}): {errors.Result}");
            var f = line[Mark.Length..].Split(' ', 6);
            double D(int k) => double.Parse(f[k], CultureInfo.InvariantCulture);
            runs.Add(new Run(D(0), D(1), int.Parse(f[2], CultureInfo.InvariantCulture), D(3), D(4), f[5].Trim()));
        }
        return runs;
    }

    /// <summary>The child: one start and one first opening, its figures on one line.</summary>
    public static async Task<int> ChildAsync()
    {
        await using var content = await BenchContent.StartAsync(ListBuild.Cards, i => i <= ListBuild.Downloaded ? 1L << 20 : 10_000);
        var data = Directory.CreateTempSubdirectory("verbora-bench-fresh-").FullName;
        double startupWorst;
        ListBuild.Build build;
        var frames = new List<double>();
        using (var host = new HeadlessHost())
        {
            Application.SetDataFolder(data, Path.Combine(data, "cache"));
            PlayerPrefs.Reset();
            SceneCatalog.RegisterAll();
            AppConfig.BackendAddress = content.Server.Address;
            await ListBuild.SignInWithFiles(content, data);

            var watch = Stopwatch.StartNew();
            host.LoadScene(SceneNames.Menu);
            startupWorst = watch.Elapsed.TotalMilliseconds;
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!(SceneTracker.instance?.isAuthurized == true && LaterParts.instance?.allBuilt == true))
            {
                if (DateTime.UtcNow > deadline) throw new TimeoutException("the home and its sections never came up");
                MainThread.WaitForWork(2);
                watch.Restart();
                host.Step();
                startupWorst = Math.Max(startupWorst, watch.Elapsed.TotalMilliseconds);
            }
            // A second on the home, as a learner takes to press the catalogue's tab; replies may come meanwhile.
            host.RunUntil(() => false, maxFrames: 60);
            var panel = GameObject.FindFirstObjectByType<ListCourses>(includeInactive: true)?.gameObject
                ?? throw new InvalidOperationException("the home has no catalogue");
            build = ListBuild.Open(host, panel, frames);
        }
        var prepared = CardCodePreparation.running is { IsCompleted: true } ? CardCodePreparation.duration.TotalMilliseconds : -1;
        DeleteFolder(data);
        static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        Console.WriteLine($"{Mark}{F(build.WorstMs)} {F(build.WorstCpuMs)} {build.Collections} {F(startupWorst)} {F(prepared)} " +
                          string.Join(",", frames.Select(v => v.ToString("0.0", CultureInfo.InvariantCulture))));
        return 0;
    }

    private static void DeleteFolder(string data)
    {
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }
}
