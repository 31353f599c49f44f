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
    /// <summary>The sections over the home, built after the scene's first frame, and the feed's story strip, whose
    /// panel the back key closes first.</summary>
    public sealed record Screens(LaterPart courses, LaterPart settings, LaterPart profile, LaterPart revenue,
        LaterPart feed, Func<Feed.Stories?> stories);

    /// <summary>The dialogs built later: the share chooser and the picture picker.</summary>
    public sealed record Dialogs(LaterPart shareChooser, LaterPart picturePicker);

    /// <param name="home">The home, built in the scene's "Main" root.</param>
    public static void Build(GameObject canvas, LaterParts later, LaterPart home, Screens screens, Dialogs dialogs)
    {
        var exit = later.Add("ExitPanel", canvas.transform, () => ExitScreen.Build(canvas.transform, Menu(home.Get())));
        // The revenue screen opens from the home and from the profile: it goes back to where it came from.
        screens.revenue.WhenBuilt(revenue => revenue.AddComponent<ClosesOnBack>());
        // Dialogs whose closing does more than hide them close the way their own controls do.
        dialogs.picturePicker.WhenBuilt(picker =>
        {
            if (picker.GetComponent<Account.PicturePickerPanel>() is { } panel)
                picker.AddComponent<ClosesOnBack>(c => c.close = panel.Cancel);
        });
        dialogs.shareChooser.WhenBuilt(chooser =>
        {
            if (chooser.GetComponent<Referral.ShareChooser>() is { } panel)
                chooser.AddComponent<ClosesOnBack>(c => c.close = panel.Close);
        });
        home.WhenBuilt(main => BuildOnHome(Menu(main), exit, screens));

        GuardFields(canvas);
        foreach (var part in new[] { home, screens.courses, screens.settings, screens.profile, screens.revenue, screens.feed,
                     dialogs.shareChooser, dialogs.picturePicker, exit })
            part.WhenBuilt(GuardFields);
    }

    private static MainMenu Menu(GameObject main) =>
        main.GetComponent<MainMenu>() ?? throw new InvalidOperationException("The home's root holds no home.");

    /// <summary>The back key on the home, with the sections it closes as they are built; the grass under the home.</summary>
    private static void BuildOnHome(MainMenu home, LaterPart exit, Screens screens)
    {
        var main = home.gameObject;
        main.AddComponent<FPSUnlocker>();
        BuildScenery(main, home);
        if (home.xpReduction is { } penalty)
            penalty.AddComponent<ClosesOnBack>(c => c.close = () => { penalty.SetActive(false); home.ShowPenalty(); });
        var esc = main.AddComponent<Esc>(e =>
        {
            e.menu = main;
            e.panels = [home.askToWatchContent, null];
            // Entry 0 is the stories panel; the sections take their entries when built.
            e.sections = [null, null, null, null, null];
            e.refreshStories = RefreshStories;
        });
        exit.WhenBuilt(sheet => { esc.exitPanel = sheet; esc.panels[1] = sheet; });
        var pulses = main.AddComponent<PulsesRestWhileCovered>();
        foreach (var part in new[] { screens.courses, screens.settings, screens.profile, screens.revenue, screens.feed })
            part.WhenBuilt(pulses.covers.Add);
        screens.courses.WhenBuilt(section => esc.sections[1] = section);
        screens.settings.WhenBuilt(section => esc.sections[2] = section);
        screens.profile.WhenBuilt(section => esc.sections[3] = section);
        screens.feed.WhenBuilt(section =>
        {
            esc.sections[4] = section;
            if (section.GetComponent<Feed.Motivation>() is { fullscreen: { } fullscreen } feed)
                fullscreen.AddComponent<ClosesOnBack>(c => c.close = feed.CloseFullscreen);
            // A story plays over the feed, whose strip opened it: the back key returns to the feed.
            if (screens.stories() is { viewPanel: { } story } stories)
            {
                esc.sections[0] = story;
                story.AddComponent<ClosesOnBack>(c => c.close = () => { stories.CloseStory(); RefreshStories(); });
            }
        });
    }

    /// <summary>Every text field under <paramref name="root"/> keeps its text while edited and when the back key leaves it.</summary>
    private static void GuardFields(GameObject root)
    {
        foreach (var field in root.GetComponentsInChildren<InputField>(includeInactive: true))
        {
            if (field.GetComponent<KeepInputText>() is not null) continue;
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
