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

        var home = HomeScreen.Build(canvas.transform);
        var courses = CatalogueScreen.Build(canvas.transform);
        var feed = FeedScreen.Build(canvas.transform);
        var settings = SettingsScreen.Build(canvas.transform);
        var tabs = BottomBar.Build(home, courses, settings, feed);
        FeedScreen.AddNewMark(tabs.items[^1], feed);
        NoticesScreen.Build(home);
        var revenue = RevenueScreen.Build(canvas.transform);
        var profile = ProfileScreen.Build(canvas.transform, revenue);
        // The revenue screen opens from the profile too, so it is drawn over the profile.
        profile.transform.SetSiblingIndex(revenue.transform.GetSiblingIndex());
        HomeScreen.LinkHeader(home, profile, revenue);
        refs.main = home.gameObject;
        refs.courses = courses;

        var auth = Ui.Fill(canvas.transform, "Auth");
        BuildSignIn(canvas, auth.transform, home.gameObject);
        canvas.AddComponent<PendingPracticeSender>(s => s.submit_practice_results = AppConfig.PracticeSubmitPath);
        DeviceDialogs.Build(canvas.transform);
        BackNavigation.Build(canvas, home, new BackNavigation.Screens(Feed.Stories.instance?.viewPanel, courses, settings, profile, revenue, feed));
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
