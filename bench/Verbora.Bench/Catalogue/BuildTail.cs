using System.Globalization;
using Verbora.App.Catalogue;
using Verbora.App.Scenes;
using Verbora.App.Scenes.Menu;
using Verbora.App.Shell;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.Hosting;

namespace Verbora.Bench.Catalogue;

/// <summary>
/// The tail of the 200-card list build: first the first build of several fresh processes (what a learner opening
/// the catalogue after starting the app gets), then many builds in one process (each round a new scene, a first
/// opening that makes the cards and reopenings that reuse them), the distribution of each build's worst main-thread frame, which collections
/// fell into the slow ones, what one card costs the heap, and the process's peak memory. A collection is rare per
/// build, so only some hundred builds show how often one lands in a frame.
/// </summary>
/// <remarks>bench/Verbora.Bench/bin/Release/net10.0/linux-x64/Verbora.Bench --catalogue-builds [rounds] [reopenings] [--settled] [--fresh N]</remarks>
public static class BuildTail
{
    private const double GoalMs = 16;

    public static async Task<int> RunAsync(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 60;
        var reopenings = args.Length > 1 && int.TryParse(args[1], out var o) ? o : 4;
        // --settled: after the first round, the full collection the window host makes once start-up has settled.
        var settled = args.Contains("--settled");
        // --fresh N: that many fresh processes, each one start of the app and its first list build (8 unless told).
        var freshAt = Array.IndexOf(args, "--fresh");
        var freshCount = freshAt >= 0 && freshAt + 1 < args.Length && int.TryParse(args[freshAt + 1], out var n) ? n : 8;
        Console.WriteLine($"Catalogue list build tail: {ListBuild.Cards} cards, {ListBuild.Downloaded} files on the device, {System.Environment.ProcessorCount} cores:");
        if (freshCount > 0) ReportFresh(FreshProcess.RunMany(freshCount));
        Console.WriteLine($"  in one process: {rounds} rounds of a first opening and {reopenings} reopenings{(settled ? ", the start-up collection after the first round" : "")}:");

        using var gcEvents = new GcEvents();
        await using var content = await BenchContent.StartAsync(ListBuild.Cards, i => i <= ListBuild.Downloaded ? 1L << 20 : 10_000);
        var fresh = new List<ListBuild.Build>();
        var again = new List<ListBuild.Build>();
        var rest = new List<double>();
        ListBuild.Build? processFirst = null;
        for (var round = 0; round < rounds; round++)
        {
            var (made, reused, still) = await ListBuild.Round(content, reopenings);
            // The process's first build opens the section in the frame after it was built, with no start before it
            // (the fresh processes above show what a learner gets); it is reported apart.
            if (round > 0) fresh.Add(made);
            else processFirst = made;
            if (round == 0 && settled) GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            again.AddRange(reused);
            rest.Add(still);
        }
        var (loaded, loadedAgain) = await SceneLoads(content, rounds, reopenings);
        Console.WriteLine($"  a frame at rest {Median(rest):0.00} ms");
        if (processFirst is { } p)
            Console.WriteLine($"  this process's first build (the section opened the frame after it was built, nothing started before): worst frame {p.WorstMs:0.0} ms " +
                              $"(processor time {p.WorstCpuMs:0.0} ms){(p.WorstGc is { } gc ? $", a gen{gc.Generation} collection in it" : "")}");
        Report("first opening in a new world (cards made, files hashed)", fresh);
        Report("first opening after a scene load (home again after a lesson)", loaded);
        Report("reopening in a new world (cards reused, made by this world's first opening)", again);
        Report("reopening after a scene load (cards reused)", loadedAgain);
        Report("all builds after the first", [.. fresh, .. loaded, .. again, .. loadedAgain]);
        var collections = $"collections in the run gen0 {GC.CollectionCount(0)}, gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)}: {gcEvents.Summary()}";
        // The card cost forces full collections, and it makes and sets up cards: it comes last so it warms nothing.
        CardCost();
        Console.WriteLine($"  peak memory: {PeakWorkingSetMb():0.0} MB working set (the process: backend, files, app); " +
                          $"managed heap now {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:0.0} MB; {collections}");
        return 0;
    }

    /// <summary>The fresh processes' first builds: how many frames went over the goal, and what the start cost.</summary>
    private static void ReportFresh(List<FreshProcess.Run> runs)
    {
        var worst = runs.Select(x => x.WorstMs).Order().ToList();
        var slowest = runs.MaxBy(x => x.WorstMs);
        var prepared = runs.Where(x => x.PreparedMs >= 0).Select(x => x.PreparedMs).ToList();
        Console.WriteLine($"  fresh processes (each the app's start as a signed-in learner, a second on the home, then the catalogue; no collection of start-up garbage yet): " +
                          $"worst frame of the first list build median {Median(worst):0.0} ms, max {worst[^1]:0.0} ms; over {GoalMs:0} ms {worst.Count(w => w > GoalMs)} of {runs.Count} processes; " +
                          $"in processor time median {Median(runs.Select(x => x.WorstCpuMs)):0.0} ms; collections in the build {runs.Sum(x => x.Collections)}");
        Console.WriteLine($"    the start's worst frame (scene load to the sections built) median {Median(runs.Select(x => x.StartupWorstMs)):0.0} ms, max {runs.Max(x => x.StartupWorstMs):0.0} ms; " +
                          $"catalogue code prepared off the main thread in {(prepared.Count > 0 ? $"median {Median(prepared):0} ms ({prepared.Count} of {runs.Count} done before the opening)" : "none (no preparation)")}");
        Console.WriteLine($"    the slowest process's build: worst frame {slowest.WorstMs:0.0} ms in {slowest.WorstCpuMs:0.0} ms of processor time; its frames (ms) {slowest.Frames}");
    }

    /// <summary>
    /// One run of the app's way: the scene with the catalogue is loaded, opened and reopened, then a lesson scene
    /// is loaded and the catalogue's scene again, <paramref name="rounds"/> times; the files stay hashed.
    /// </summary>
    private static async Task<(List<ListBuild.Build> First, List<ListBuild.Build> Again)> SceneLoads(BenchContent content, int rounds, int reopenings)
    {
        var data = Directory.CreateTempSubdirectory("verbora-bench-scenes-").FullName;
        var first = new List<ListBuild.Build>();
        var again = new List<ListBuild.Build>();
        using (var host = new HeadlessHost())
        {
            Application.SetDataFolder(data, Path.Combine(data, "cache"));
            PlayerPrefs.Reset();
            CourseFileVerifier.Reset();
            AppConfig.BackendAddress = content.Server.Address;
            await ListBuild.SignInWithFiles(content, data);
            GameObject? panel = null;
            SceneManager.RegisterScene("Catalogue", () => panel = CatalogueScreen.Build(SceneCanvas.Build(background: false).transform));
            SceneManager.RegisterScene("Lesson", () => SceneCanvas.Build());
            for (var round = 0; round <= rounds; round++)
            {
                host.LoadScene("Catalogue");
                host.Step();
                var made = ListBuild.Open(host, panel!);
                // The first round makes the cards the later ones take from the shelf.
                if (round > 0) first.Add(made);
                for (var i = 0; i < reopenings; i++)
                {
                    panel!.SetActive(false);
                    host.Step();
                    again.Add(ListBuild.Open(host, panel));
                }
                host.LoadScene("Lesson");
                host.Step(10);
            }
        }
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        return (first, again);
    }

    private static void Report(string what, List<ListBuild.Build> builds)
    {
        var worst = builds.Select(b => b.WorstMs).Order().ToList();
        var slow = builds.Where(b => b.WorstMs > GoalMs).ToList();
        Console.WriteLine($"  {what}: worst frame median {Median(worst):0.0} ms, p95 {worst[(int)(worst.Count * 0.95)]:0.0} ms, " +
                          $"max {worst[^1]:0.0} ms; over {GoalMs:0} ms {slow.Count} of {builds.Count} builds; " +
                          $"main thread allocates {Median(builds.Select(b => b.AllocatedMb)):0.00} MB a build (median); " +
                          $"a collection in the worst frame of {builds.Count(b => b.WorstGc is not null)} builds");
        foreach (var gen in builds.Where(b => b.WorstGc is not null).GroupBy(b => b.WorstGc!.Value.Generation).OrderBy(g => g.Key))
        {
            var gcs = gen.Select(b => b.WorstGc!.Value).ToList();
            Console.WriteLine($"    gen{gen.Key} in the worst frame: {gcs.Count} builds, pause median {Median(gcs.Select(g => g.PauseMs)):0.0} ms, " +
                              $"max {gcs.Max(g => g.PauseMs):0.0} ms, promoted median {Median(gcs.Select(g => g.PromotedMb)):0.00} MB, " +
                              $"max {gcs.Max(g => g.PromotedMb):0.00} MB; frames {string.Join(" ", gen.Select(b => b.WorstMs.ToString("0.0", CultureInfo.InvariantCulture)))} ms");
        }
        if (slow.Count > 0)
            Console.WriteLine($"    builds over {GoalMs:0} ms, by their place in the series: " +
                              string.Join(" ", builds.Select((b, i) => (b, i)).Where(p => p.b.WorstMs > GoalMs).Select(p => $"#{p.i + 1} {p.b.WorstMs.ToString("0.0", CultureInfo.InvariantCulture)} ms")));
        var slowWithout = slow.Where(b => b.WorstGc is null).Select(b => b.WorstMs).ToList();
        if (slowWithout.Count > 0)
            Console.WriteLine($"    over {GoalMs:0} ms with no collection in the frame: {string.Join(" ", slowWithout.Select(w => w.ToString("0.0", CultureInfo.InvariantCulture)))} ms " +
                              $"(processor time of those frames {string.Join(" ", slow.Where(b => b.WorstGc is null).Select(b => b.WorstCpuMs.ToString("0.0", CultureInfo.InvariantCulture)))} ms)");
    }

    /// <summary>
    /// One card's cost: bytes the main thread allocates to make a card and set it up for a course, bytes that stay
    /// reachable once 200 are made, and the screen objects and components in it.
    /// </summary>
    private static void CardCost()
    {
        const int n = ListBuild.Cards;
        var data = Directory.CreateTempSubdirectory("verbora-bench-card-").FullName;
        using var host = new HeadlessHost();
        Application.SetDataFolder(data, Path.Combine(data, "cache"));
        SceneCatalog.RegisterAll();
        var canvas = SceneCanvas.Build(background: false);
        var list = CardList.Build(canvas.transform, 0, out var parent);
        var template = CourseCard.Template(AppConfig.DownloadLinkPath);
        var warm = EngineObject.Instantiate<CourseObject>(template, parent);
        warm.SetupCourse(Course(0));
        host.Step();
        EngineObject.Destroy(warm.gameObject);
        host.Step();

        var cards = new CourseObject[n];
        var retainedBefore = GC.GetTotalMemory(forceFullCollection: true);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < n; i++) cards[i] = EngineObject.Instantiate<CourseObject>(template, parent);
        var made = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < n; i++) cards[i].SetupCourse(Course(i + 1));
        var setUp = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        var laidOut = GC.GetAllocatedBytesForCurrentThread();
        var retained = GC.GetTotalMemory(forceFullCollection: true) - retainedBefore;
        var objects = 0;
        var components = 0;
        Count(cards[0].gameObject, ref objects, ref components);
        Console.WriteLine($"  one card: makes {(made - before) / (double)n / 1024:0.0} KB, set-up for a course {(setUp - made) / (double)n / 1024:0.00} KB, " +
                          $"first layout of {n} {(laidOut - setUp) / (double)n / 1024:0.00} KB a card; stays reachable {retained / (double)n / 1024:0.0} KB; " +
                          $"{objects} screen objects, {components} components");
        GC.KeepAlive(cards);
        GC.KeepAlive(list);
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    private static void Count(GameObject go, ref int objects, ref int components)
    {
        objects++;
        components += go.components.Count;
        foreach (var child in go.transform.Children()) Count(child.gameObject, ref objects, ref components);
    }

    private static ListCourses.Course Course(int i) => new()
    {
        cid = BenchContent.Cid(i), index = i, type = ListCourses.Type.full, hash = "ab", contentSize = 1L << 20, contentDuration = 34,
    };

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];
    }

    /// <summary>The process's highest resident set (VmHWM, Linux).</summary>
    private static double PeakWorkingSetMb()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
        return 0;
    }
}
