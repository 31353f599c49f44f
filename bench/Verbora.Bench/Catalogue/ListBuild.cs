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
/// beside the frames of the same catalogue at rest.
/// </summary>
internal static class ListBuild
{
    public const int Cards = 200, Downloaded = 80;

    public static async Task RunAsync()
    {
        await using var content = await BenchContent.StartAsync(Cards, i => i <= Downloaded ? 1L << 20 : 10_000);
        var worst = new List<double>();
        var rest = new List<double>();
        for (var round = 0; round < 6; round++)
        {
            var (build, still) = await Round(content);
            worst.Add(build);
            rest.Add(still);
        }
        // The first round is the process's first build (code not yet compiled); the later ones are what a
        // learner meets on every visit after the first.
        Console.WriteLine($"  list build of {Cards} cards, {Downloaded} files on the device: worst main-thread frame " +
                          $"median {worst.Skip(1).Order().ElementAt(2):0.0} ms, highest {worst.Skip(1).Max():0.0} ms over the builds after the first (goal < 16 ms), first build {worst[0]:0.0} ms; " +
                          $"rounds {string.Join(", ", worst.Select(w => w.ToString("0.0")))} ms; a frame at rest {rest.Order().ElementAt(1):0.00} ms");
    }

    private static async Task<(double Worst, double AtRest)> Round(BenchContent content)
    {
        var data = Directory.CreateTempSubdirectory("verbora-bench-app-").FullName;
        using var host = new HeadlessHost();
        Application.SetDataFolder(data, Path.Combine(data, "cache"));
        PlayerPrefs.Reset();
        CourseFileVerifier.Reset();
        SceneCatalog.RegisterAll();
        AppConfig.BackendAddress = content.Server.Address;
        var (uid, token) = await SignUp(content.Server);
        CredentialStore.Save(uid, token);
        Directory.CreateDirectory(Path.Combine(data, "files"));
        for (var i = 1; i <= Downloaded; i++) File.Copy(content.Video(i), Path.Combine(data, "files", BenchContent.Cid(i) + ".verbora"));

        RunWideObjects.Build();
        new GameObject("BroadCaster").AddComponent<BroadCaster>();
        var canvas = Ui.CanvasRoot("Canvas", order: 0);
        var panel = CatalogueScreen.Build(canvas.transform);
        host.Step();
        panel.SetActive(true);

        double worst = 0;
        var watch = new Stopwatch();
        bool Done() => ListCourses.instance!.courses_objects.Count == Cards &&
                       ListCourses.instance.courses_objects.Take(Downloaded).All(c => c.downloadedState!.activeSelf);
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!Done())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"the verdicts never arrived: {ListCourses.instance?.courses_objects.Count} cards, " +
                    string.Join(" ", ListCourses.instance?.courses_objects.Take(3).Select(c => c.downloadingPercent!.text) ?? []));
            MainThread.WaitForWork(2);
            watch.Restart();
            host.Step();
            worst = Math.Max(worst, watch.Elapsed.TotalMilliseconds);
        }
        var rest = new List<double>();
        for (var i = 0; i < 60; i++)
        {
            watch.Restart();
            host.Step();
            rest.Add(watch.Elapsed.TotalMilliseconds);
        }
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        return (worst, rest.Order().ElementAt(rest.Count / 2));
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
