using Verbora.App.Account;
using Verbora.App.Practice;
using Verbora.App.Shell;
using Verbora.App.UI;
using Verbora.Engine;

namespace Verbora.App.Scenes.Menu;

/// <summary>The "Menu" scene: the home with the sections beside it, and the sign-in screens over them.</summary>
public static class MenuScene
{
    public static void Build()
    {
        RunWideObjects.Build();
        new GameObject("BroadCaster").AddComponent<BroadCaster>();

        var canvas = Ui.CanvasRoot("Canvas", order: 0);
        Ui.Panel(canvas.transform, "Background", Theme.Background).transform.Stretch();
        var refs = canvas.AddComponent<SceneRefrences>();
        // What the first screen needs is built now; the sections and dialogs behind it in the frames after it shows,
        // the feed first (the home's summary asks its story strip to fetch), or when first opened before that.
        var later = canvas.AddComponent<LaterParts>();
        var root = canvas.transform;

        var home = HomeScreen.Build(root);
        var courses = CatalogueScreen.Build(root);
        Feed.Stories? stories = null;
        var feed = later.Add("Feed", root, () => FeedScreen.BuildSection(root, out stories));
        var checker = FeedScreen.BuildChecker(root);
        var settings = later.Add("Settings", root, () => SettingsScreen.Build(root));
        var tabs = BottomBar.Build(home, courses, settings, feed);
        FeedScreen.AddNewMark(tabs.items[^1], checker, feed);
        NoticesScreen.Build(home);
        // The profile and the revenue screen share through the chooser; the profile picks its picture with the
        // picker; the revenue screen opens from the profile too, so it is drawn over the profile.
        LaterPart? revenue = null, shareChooser = null, picturePicker = null;
        var profile = later.Add("Profile", root, () =>
        {
            shareChooser!.Get();
            picturePicker!.Get();
            return ProfileScreen.Build(root, revenue!.Get());
        });
        revenue = later.Add("Revenue", root, () =>
        {
            shareChooser!.Get();
            return RevenueScreen.Build(root);
        });
        HomeScreen.LinkHeader(home, profile, revenue);
        refs.main = home.gameObject;
        refs.courses = courses;

        var auth = Ui.Fill(root, "Auth");
        BuildSignIn(canvas, auth.transform, home.gameObject);
        shareChooser = later.Add("ShareChooser", root, () => DeviceDialogs.BuildShareChooser(root));
        picturePicker = later.Add("PicturePicker", root, () => DeviceDialogs.BuildPicturePicker(root));
        canvas.AddComponent<PendingPracticeSender>(s => s.submit_practice_results = AppConfig.PracticeSubmitPath);
        BackNavigation.Build(canvas, home, later, new BackNavigation.Screens(courses, settings, profile, revenue, feed, () => stories),
            new BackNavigation.Dialogs(shareChooser, picturePicker));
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
