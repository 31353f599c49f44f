using System.Numerics;
using Verbora.App.Home;
using Verbora.App.Shell;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Scenes.Menu;

/// <summary>
/// The "Menu" scene's back key, screen set-up and scenery: what Escape closes and in which order, the exit sheet,
/// the grass under the home, and the guards on every text field.
/// </summary>
public static class BackNavigation
{
    /// <summary>The sections over the home, as the back key closes them (the stories section first).</summary>
    public sealed record Screens(GameObject? stories, GameObject courses, GameObject settings, GameObject profile,
        GameObject revenue, params GameObject?[] moreSections);

    public static void Build(GameObject canvas, MainMenu home, Screens screens)
    {
        var main = home.gameObject;
        main.AddComponent<FPSUnlocker>();
        BuildScenery(main, home);

        var exit = ExitScreen.Build(canvas.transform, home);
        // The revenue screen opens from the home and from the profile: it goes back to where it came from.
        screens.revenue.AddComponent<ClosesOnBack>();
        // Dialogs whose closing does more than hide them close the way their own controls do.
        if (home.xpReduction is { } penalty)
            penalty.AddComponent<ClosesOnBack>(c => c.close = () => { penalty.SetActive(false); home.ShowPenalty(); });
        if (Account.PicturePickerPanel.instance is { dialog: { } picker } pickerPanel)
            picker.AddComponent<ClosesOnBack>(c => c.close = pickerPanel.Cancel);
        if (Referral.ShareChooser.instance is { dialog: { } chooser } chooserPanel)
            chooser.AddComponent<ClosesOnBack>(c => c.close = chooserPanel.Close);
        if (GameObject.FindFirstObjectByType<Feed.Motivation>(includeInactive: true) is { fullscreen: { } fullscreen } feed)
            fullscreen.AddComponent<ClosesOnBack>(c => c.close = feed.CloseFullscreen);
        // A story plays over the feed, whose strip opened it: the back key returns to the feed.
        if (screens.stories is { } story)
            story.AddComponent<ClosesOnBack>(c => c.close = () => { Feed.Stories.instance?.CloseStory(); RefreshStories(); });
        main.AddComponent<Esc>(e =>
        {
            e.menu = main;
            e.exitPanel = exit;
            e.panels = [home.askToWatchContent, exit];
            e.sections = [screens.stories, screens.courses, screens.settings, screens.profile, .. screens.moreSections];
            e.refreshStories = RefreshStories;
        });

        foreach (var field in canvas.GetComponentsInChildren<InputField>(includeInactive: true))
        {
            field.gameObject.AddComponent<KeepInputText>();
            field.gameObject.AddComponent<KeepTMPTextOnBack>();
        }
    }

    private static void RefreshStories() => Feed.Stories.instance?.FetchStoreisd();

    /// <summary>Grass standing on the bottom bar, behind the home's cards; the moving mouse blows through it.</summary>
    private static void BuildScenery(GameObject main, MainMenu home)
    {
        var strip = Ui.Node(main.transform, "Scenery");
        strip.transform.SetAsFirstSibling();
        strip.transform.anchorMin = Vector2.Zero;
        strip.transform.anchorMax = new Vector2(1, 0);
        strip.transform.pivot = new Vector2(0.5f, 0);
        strip.transform.offsetMin = new Vector2(0, BottomBar.BarHeight);
        strip.transform.offsetMax = new Vector2(0, BottomBar.BarHeight + 130);
        var scenery = strip.AddComponent<Scenery>();
        main.AddComponent<Shell.Environment>(e =>
        {
            e.wind = scenery;
            e.windSpeed = 160f;
            e.windRange = 160f;
        });
    }
}
