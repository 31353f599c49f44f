/*
 * Builds a card from its template and reads its parts by name in several orders, to check where
 * each part lands among its siblings. Part maps a word from the test data to one of the card's
 * properties, and reading that property is what makes the part. The theory reads each part twice,
 * compares the references, then compares child names with the full drawing order.
 */
using Verbora.App.Catalogue;
using Verbora.App.Scenes;
using Verbora.App.Scenes.Menu;
using Verbora.Engine;
using Verbora.Engine.Hosting;

namespace Verbora.App.Tests.Catalogue;

/// <summary>
/// A card makes the parts a look needs when the look first shows: whatever order the looks come in, the parts
/// sit in the card's drawing order (the current-course tag over the badge, the buttons over the areas), and each
/// is made once.
/// </summary>
public sealed class CourseCardPartsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("Play Delete Current GradeLock")]
    [InlineData("GradeLock Downloaded Download Area Current")]
    [InlineData("Fill Play Downloaded Delete Download Current GradeLock Locked")]
    public void Parts_made_in_any_order_sit_in_drawing_order_and_are_made_once(string order)
    {
        var canvas = SceneCanvas.Build(background: false);
        var card = EngineObject.Instantiate<CourseObject>(CourseCard.Template(AppConfig.DownloadLinkPath), canvas.transform);
        var made = new Dictionary<string, GameObject>();
        foreach (var part in order.Split(' '))
            made[part] = Part(card, part);
        foreach (var part in order.Split(' '))
            Assert.Same(made[part], Part(card, part));

        string[] drawing = ["Badge", "Title", "Duration", "Current", "GradeLock", "DownloadState", "DownloadedState", "Download", "Delete", "Play"];
        var children = card.transform.Children().Select(c => c.gameObject.name).ToArray();
        // Filtering the full order by the names present keeps its sequence, so a card with only
        // some parts can be checked too. A child whose name is not in the list fails the
        // comparison.
        Assert.Equal(drawing.Where(children.Contains), children);
        // The lock hangs under the index badge and not under the card itself, so it needs its own
        // check; it is expected only when the order asked for it.
        Assert.Equal(["Index", .. made.ContainsKey("Locked") ? ["Locked"] : Array.Empty<string>()],
            card.courseIndexBG!.transform.Children().Select(c => c.gameObject.name));
        Assert.All(made.Where(p => p.Key != "Fill"), p => Assert.False(p.Value.activeSelf, p.Key + " made shown"));
    }

    private static GameObject Part(CourseObject card, string name) => name switch
    {
        "Locked" => card.locked!,
        "GradeLock" => card.gradeLock!,
        "Current" => card.currentCourse!,
        "Area" => card.downloadState!,
        "Fill" => card.progressDownloadingFillImage!.gameObject,
        "Downloaded" => card.downloadedState!,
        "Download" => card.downloadButton!.gameObject,
        "Delete" => card.deleteButton!.gameObject,
        "Play" => card.playButton!.gameObject,
        _ => throw new ArgumentException(name),
    };
}
