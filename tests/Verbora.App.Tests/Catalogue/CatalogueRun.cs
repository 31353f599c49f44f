using Microsoft.Extensions.DependencyInjection;
using Verbora.App.Catalogue;
using Verbora.App.Scenes;
using Verbora.App.Scenes.Menu;
using Verbora.App.Shell;
using Verbora.App.Tests.Support;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.Hosting;
using Verbora.Engine.UI;
using Verbora.Server;

namespace Verbora.App.Tests.Catalogue;

/// <summary>
/// A headless run holding the catalogue section alone (with the run-wide objects and a service client) against a
/// backend; the learner is signed in on this run's device.
/// </summary>
internal sealed class CatalogueRun : IDisposable
{
    public AppSession App { get; }
    public GameObject Panel { get; private set; } = null!;

    public CatalogueRun(string backendAddress)
    {
        App = new AppSession(backendAddress);
        CourseFileVerifier.Reset();
    }

    public HeadlessHost Host => App.Host;
    public ListCourses List => ListCourses.instance!;
    public DownloadManager Downloads => DownloadManager.Instance!;

    /// <summary>Builds the section and shows it, which fetches the full tab; steps until the list is built.</summary>
    public void Open(bool waitForList = true)
    {
        var canvas = SceneCanvas.Build(background: false);
        Panel = CatalogueScreen.Build(canvas.transform);
        Panel.SetActive(true);
        if (waitForList) WaitForList();
    }

    public void WaitForList() => Host.Expect(() => List.filters!.activeSelf && !List.isBuilding, "the course list");

    /// <summary>Runs a fetch and steps until its reply has rebuilt the cards.</summary>
    public void Refetch(Action fetch)
    {
        // Cards are kept between builds; a new build binds them to the new reply's records.
        var before = List.courses_objects.FirstOrDefault()?.course;
        fetch();
        Host.Expect(() => List.filters!.activeSelf && !List.isBuilding && List.courses_objects.FirstOrDefault() is { } first && !ReferenceEquals(first.course, before), "the list built again");
    }

    public CourseObject[] Cards() => List.courses_objects.Where(EngineObject.Exists).ToArray();

    public CourseObject Card(string cid) => Cards().Single(c => c.course.cid == cid);

    public static string Word(CourseObject card) => card.downloadingPercent!.text;

    /// <summary>The texts of the notices on screen.</summary>
    public List<string> Notices() =>
        App.Find("Pops/Notices").transform.Children()
            .Select(c => c.gameObject.GetComponent<PopObject>())
            .Where(p => p is not null && EngineObject.Exists(p))
            .Select(p => p!.message!.text).ToList();

    public string CourseFile(string cid) => Path.Combine(App.DataFolder, "files", cid + ".verbora");
    public string TempFile(string cid) => Path.Combine(App.DataFolder, "downloading", cid + ".tmp");

    /// <summary>A learner signed in on this device, at a level.</summary>
    public static async Task<string> SignIn(EmbeddedServer server, int level)
    {
        var phone = Learners.NewNumber();
        var (uid, token) = Learners.Register(server, phone);
        Learners.Store(uid, token);
        if (level > 1) await server.Services.GetRequiredService<LearnerAdministration>().SetLevelAsync(phone, level);
        return phone;
    }

    public void Dispose() => App.Dispose();
}
