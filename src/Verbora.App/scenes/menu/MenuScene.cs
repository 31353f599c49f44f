using Verbora.App.Account;
using Verbora.App.Feed;
using Verbora.App.Practice;
using Verbora.App.Shell;
using Verbora.App.UI;
using Verbora.Engine;

namespace Verbora.App.Scenes.Menu;

/// <summary>The "Menu" scene: the home with the sections beside it, and the sign-in screens over them.</summary>
public static class MenuScene
{
    /// <summary>The sections over the home, built after the scene's first frame (see <see cref="LaterParts"/>).</summary>
    private sealed record Sections(LaterPart courses, LaterPart feed, MotivationsChecker checker, LaterPart settings,
        LaterPart profile, LaterPart revenue, Func<Stories?> stories);

    public static void Build()
    {
        RunWideObjects.Build();
        new GameObject("BroadCaster").AddComponent<BroadCaster>();

        var canvas = Ui.CanvasRoot("Canvas", order: 0);
        var root = canvas.transform;
        Ui.Panel(root, "Background", Theme.Background).transform.Stretch();
        var refs = canvas.AddComponent<SceneRefrences>();
        // The first frame shows the sign-in form, or nothing but the background while the stored sign-in is checked.
        // What it shows is built now; the home, the sections and the dialogs in the frames after it, or when first
        // opened before that (see LaterParts).
        var later = canvas.AddComponent<LaterParts>();

        HomeScreen.BuildMusic(root);
        var main = Ui.Fill(root, "Main");
        refs.main = main;
        // The home first: the answer to the stored sign-in, which shows it, comes a frame later at the soonest.
        Sections? sections = null;
        var home = later.AddInto("Home", main, () => BuildHome(main, sections!));
        // Shown before that (back from a lesson, signed in already), it is built there and then.
        home.BuildWhenShown(main);
        sections = BuildSections(later, root);
        sections.courses.WhenBuilt(courses => refs.courses = courses);
        // Back from a lesson the catalogue shows at once, over the home when signed in (the home builds when shown).
        if (SceneTracker.instance is { CurrentScene: SceneNames.Course }) sections.courses.Get();

        var auth = Ui.Fill(root, "Auth");
        BuildSignIn(canvas, auth.transform, main);
        var dialogs = new BackNavigation.Dialogs(
            later.Add("ShareChooser", root, () => DeviceDialogs.BuildShareChooser(root)),
            later.Add("PicturePicker", root, () => DeviceDialogs.BuildPicturePicker(root)));
        canvas.AddComponent<PendingPracticeSender>(s => s.submit_practice_results = AppConfig.PracticeSubmitPath);
        BackNavigation.Build(canvas, later, home, new BackNavigation.Screens(sections.courses, sections.settings,
            sections.profile, sections.revenue, sections.feed, sections.stories), dialogs);
    }

    private static Sections BuildSections(LaterParts later, RectTransform root)
    {
        var courses = later.Add("Courses", root, () => CatalogueScreen.Build(root));
        Stories? stories = null;
        var feed = later.Add("Feed", root, () => FeedScreen.BuildSection(root, out stories));
        var checker = FeedScreen.BuildChecker(root);
        var settings = later.Add("Settings", root, () => SettingsScreen.Build(root));
        // The profile and the revenue screen share through the chooser; the profile picks its picture with the
        // picker; the revenue screen opens from the profile too, so it is drawn over the profile.
        LaterPart? revenue = null;
        var profile = later.Add("Profile", root, () =>
        {
            Shared(later, "ShareChooser", "PicturePicker");
            return ProfileScreen.Build(root, revenue!.Get());
        });
        revenue = later.Add("Revenue", root, () =>
        {
            Shared(later, "ShareChooser");
            return RevenueScreen.Build(root);
        });
        return new Sections(courses, feed, checker, settings, profile, revenue, () => stories);
    }

    /// <summary>Builds the dialogs named (added after the sections, so drawn over them) if they are not yet.</summary>
    private static void Shared(LaterParts later, params string[] dialogs)
    {
        foreach (var name in dialogs) later.Find(name)?.Get();
    }

    /// <summary>The home in <paramref name="main"/>: its cards, the bottom bar over the sections, its dialogs and the header's ways out.</summary>
    private static void BuildHome(GameObject main, Sections sections)
    {
        var home = HomeScreen.Build(main);
        var tabs = BottomBar.Build(home, sections.courses.Get(), sections.settings, sections.feed);
        FeedScreen.AddNewMark(tabs.items[^1], sections.checker, sections.feed);
        NoticesScreen.Build(home);
        HomeScreen.LinkHeader(home, sections.profile, sections.revenue);
    }

    /// <summary>The waiting, force-update, registration, sign-in and code screens with the components that drive them.</summary>
    private static void BuildSignIn(GameObject canvas, RectTransform auth, GameObject main)
    {
        var waiting = WaitingScreen.Build(auth, out var retry, out var retryAvatar);
        var forceUpdate = ForceUpdateScreen.Build(auth);

        var authenticator = canvas.AddComponent<Authenticator>();
        authenticator.authCanvas = auth.gameObject;
        authenticator.mainCanvas = main;
        authenticator.register_user_url = AppConfig.RegisterPath;
        authenticator.login_user_url = AppConfig.LoginPath;
        authenticator.confirm_otp_url = AppConfig.ConfirmPath;
        authenticator.registerPanel = RegisterScreen.Build(auth, authenticator);
        authenticator.loginPanel = LoginScreen.Build(auth, authenticator);
        authenticator.otpPanel = CodeScreen.Build(auth, authenticator);
        auth.gameObject.AddComponent<SignInBack>().authenticator = authenticator;

        var authuration = canvas.AddComponent<Authuration>();
        authuration.self = waiting;
        authuration.menu = main;
        authuration.register = authenticator.registerPanel;
        authuration.login = authenticator.loginPanel;
        authuration.forceupdate = forceUpdate;
        authuration.retry = retry;
        authuration.retryAvatar = retryAvatar;
        retry.onClick.AddListener(authuration.Authorization);
    }
}
