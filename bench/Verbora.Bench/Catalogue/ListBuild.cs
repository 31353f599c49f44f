using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Verbora.App.Catalogue;
using Verbora.App.Scenes;
using Verbora.App.Scenes.Menu;
using Verbora.App.Shell;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.Hosting;
using Verbora.Server;

namespace Verbora.Bench.Catalogue;

/// <summary>
/// A list build of 200 cards of which 80 have their file on the device, headless with real frames against the
/// built-in backend: the longest main-thread frame from opening until every verdict is shown (goal under 16 ms),
/// for a first opening in a scene and for reopenings that reuse its cards, beside the frames of the same catalogue at rest.
/// </summary>
internal static class ListBuild
{
    public const int Cards = 200, Downloaded = 80;

    /// <summary>Rounds, each a new scene; in each, the first opening makes the cards and the later ones reuse them.</summary>
    private const int Rounds = 6, Reopenings = 4;

    /// <summary>One list build: its longest frame, and what it cost the heap; <paramref name="WorstGc"/> is the last
    /// collection that fell into the longest frame, if one did.</summary>
    internal readonly record struct Build(double WorstMs, double WorstCpuMs, double AllocatedMb, int Collections, double PauseMs, Collection? WorstGc);

    /// <summary>A collection: its generation, its pause and what it promoted.</summary>
    internal readonly record struct Collection(int Generation, double PauseMs, double PromotedMb, double HeapMb);

    public static async Task RunAsync()
    {
        await using var content = await BenchContent.StartAsync(Cards, i => i <= Downloaded ? 1L << 20 : 10_000);
        var made = new List<Build>();
        var reused = new List<Build>();
        var rest = new List<double>();
        for (var round = 0; round < Rounds; round++)
        {
            var (first, again, still) = await Round(content);
            made.Add(first);
            reused.AddRange(again);
            rest.Add(still);
        }
        // The first round is the process's first build (code not yet compiled). The later first openings are a
        // catalogue opened in a new scene (cards made, files hashed); the reopenings (the bar, a tab, a range, a
        // search) reuse the cards, and the verdicts are known.
        var later = made.Skip(1).ToList();
        Console.WriteLine($"  list build of {Cards} cards, {Downloaded} files on the device, worst main-thread frame per build (goal < 16 ms); a frame at rest {rest.Order().ElementAt(rest.Count / 2):0.00} ms:");
        Console.WriteLine($"    first opening in a scene (cards made): {Describe(later)}; the process's first build {made[0].WorstMs:0.0} ms");
        Console.WriteLine($"    reopening (cards reused): {Describe(reused)}");
    }

    private static string Describe(List<Build> builds)
    {
        var worst = builds.Select(b => b.WorstMs).Order().ToList();
        var cpu = builds.Select(b => b.WorstCpuMs).Order().ToList();
        return $"median {worst[worst.Count / 2]:0.0} ms, highest {worst[^1]:0.0} ms over {builds.Count} builds " +
               $"[{string.Join(", ", builds.Select(b => b.WorstMs.ToString("0.0") + (b.Collections > 0 ? "*" : "")))}] (* a collection fell into it); in the main thread's processor time " +
               $"median {cpu[cpu.Count / 2]:0.0} ms, highest {cpu[^1]:0.0} ms; main thread allocates " +
               $"{builds.Select(b => b.AllocatedMb).Order().ElementAt(builds.Count / 2):0.00} MB a build; " +
               $"{builds.Sum(b => b.Collections)} collections fell into these builds, pausing {builds.Sum(b => b.PauseMs):0.0} ms in all";
    }

    internal static async Task<(Build First, List<Build> Again, double AtRest)> Round(BenchContent content, int reopenings = Reopenings)
    {
        var data = Directory.CreateTempSubdirectory("verbora-bench-app-").FullName;
        using var host = new HeadlessHost();
        Application.SetDataFolder(data, Path.Combine(data, "cache"));
        PlayerPrefs.Reset();
        CourseFileVerifier.Reset();
        SceneCatalog.RegisterAll();
        AppConfig.BackendAddress = content.Server.Address;
        await SignInWithFiles(content, data);

        var canvas = SceneCanvas.Build(background: false);
        var panel = CatalogueScreen.Build(canvas.transform);
        host.Step();

        var first = Open(host, panel);
        var again = new List<Build>();
        for (var i = 0; i < reopenings; i++)
        {
            panel.SetActive(false);
            host.Step();
            again.Add(Open(host, panel));
        }
        var watch = new Stopwatch();
        var rest = new List<double>();
        for (var i = 0; i < 60; i++)
        {
            watch.Restart();
            host.Step();
            rest.Add(watch.Elapsed.TotalMilliseconds);
        }
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        return (first, again, rest.Order().ElementAt(rest.Count / 2));
    }

    /// <summary>Shows the catalogue (in the first measured frame, as the bar's press would) and steps until every card and verdict shows.</summary>
    internal static Build Open(HeadlessHost host, GameObject panel, List<double>? frames = null)
    {
        double worst = 0, worstCpu = 0;
        Collection? worstGc = null;
        var watch = new Stopwatch();
        bool Done() => ListCourses.instance!.courses_objects.Count == Cards && !ListCourses.instance.isBuilding &&
                       ListCourses.instance.courses_objects.Take(Downloaded).All(c => c.downloadedState!.activeSelf);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var collections = GC.CollectionCount(0);
        var paused = GC.GetTotalPauseDuration();
        var deadline = DateTime.UtcNow.AddSeconds(60);
        var cpuAt = ThreadClock.Milliseconds();
        var gcAt = GcIndex();
        watch.Start();
        panel.SetActive(true);
        host.Step();
        worst = watch.Elapsed.TotalMilliseconds;
        frames?.Add(worst);
        worstCpu = ThreadClock.Milliseconds() - cpuAt;
        if (GcIndex() != gcAt) worstGc = LastCollection();
        while (!Done())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"the verdicts never arrived: {ListCourses.instance?.courses_objects.Count} cards, " +
                    string.Join(" ", ListCourses.instance?.courses_objects.Take(3).Select(c => c.downloadingPercent!.text) ?? []));
            MainThread.WaitForWork(2);
            cpuAt = ThreadClock.Milliseconds();
            gcAt = GcIndex();
            watch.Restart();
            host.Step();
            var took = watch.Elapsed.TotalMilliseconds;
            frames?.Add(took);
            if (took > worst)
            {
                worst = took;
                worstGc = GcIndex() != gcAt ? LastCollection() : null;
            }
            worstCpu = Math.Max(worstCpu, ThreadClock.Milliseconds() - cpuAt);
        }
        return new Build(worst, worstCpu, (GC.GetAllocatedBytesForCurrentThread() - allocated) / 1048576.0, GC.CollectionCount(0) - collections,
            (GC.GetTotalPauseDuration() - paused).TotalMilliseconds, worstGc);
    }

    private static int GcIndex() => GC.CollectionCount(0);

    private static Collection LastCollection()
    {
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        var pause = 0.0;
        foreach (var p in info.PauseDurations) pause += p.TotalMilliseconds;
        return new Collection(info.Generation, pause, info.PromotedBytes / 1048576.0, info.HeapSizeBytes / 1048576.0);
    }

    private static (EmbeddedServer Server, string Uid, string Token)? _learner;

    /// <summary>Signs the backend's learner in on this device and puts the first <see cref="Downloaded"/> lessons' files in place.</summary>
    internal static async Task SignInWithFiles(BenchContent content, string data)
    {
        // One learner per backend: the backend limits how many sign-ups one address may make.
        if (_learner?.Server != content.Server)
        {
            var (newUid, newToken) = await SignUp(content.Server);
            _learner = (content.Server, newUid, newToken);
        }
        var (_, uid, token) = _learner.Value;
        CredentialStore.Save(uid, token);
        Directory.CreateDirectory(Path.Combine(data, "files"));
        for (var i = 1; i <= Downloaded; i++) File.Copy(content.Video(i), Path.Combine(data, "files", BenchContent.Cid(i) + ".verbora"));
    }

    public static async Task<(string uid, string token)> SignUp(EmbeddedServer server)
    {
        using var http = new HttpClient();
        var phone = "0912" + Random.Shared.Next(1_000_000, 9_999_999);
        await http.PostAsJsonAsync(server.Address + "/api/auth/register", new { phonenumber = phone, fullname = "سنجش", invitecode = "" });
        var code = server.Codes.LastCodeFor(phone)!;
        // Every lesson open, so each card with a file checks it.
        await server.Services.GetRequiredService<LearnerAdministration>().SetLevelAsync(phone, Cards);
        var reply = await (await http.PostAsJsonAsync(server.Address + "/api/auth/confirm-code", new { device = "bench", phonenumber = phone, otpcode = code }))
            .Content.ReadFromJsonAsync<JsonElement>();
        return (reply.GetProperty("uid").GetString()!, reply.GetProperty("token").GetString()!);
    }
}
