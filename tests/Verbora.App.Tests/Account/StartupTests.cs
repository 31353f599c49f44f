/*
 * Checks which panel the app opens on start, depending on the stored credentials and on the
 * backend's answer. A test builds an AppSession, puts credentials in the preferences and then
 * calls StartMenu, in that order, because the start reads them. The Gate panels are then compared:
 * menu, register, login, the waiting panel self, or forceupdate. Tests that need a real account
 * use the shared backend, and those that need a chosen reply or a count of requests use a
 * FakeBackend.
 */
using Verbora.App.Account;
using Verbora.App.Scenes;
using Verbora.App.Shell;
using Verbora.App.Tests.Support;
using Verbora.Engine;

namespace Verbora.App.Tests.Account;

public sealed class StartupTests : IClassFixture<BackendFixture>
{
    private readonly BackendFixture _backend;

    public StartupTests(BackendFixture backend) => _backend = backend;

    /// <summary>
    /// Looked up anew on each use, so it follows the current instance when the menu is loaded again
    /// or a second app starts.
    /// </summary>
    private static Authuration Gate => Authuration.instance!;

    /// <summary>
    /// Only 0.9.9 is refused, so the backend's minimum lies above it and no higher than 1.0.0;
    /// newer apps such as 2.0 are accepted.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", true)]
    [InlineData("1.0.5", true)]
    [InlineData("2.0", true)]
    [InlineData("0.9.9", false)]
    public void Stored_credentials_are_authorized_unless_the_app_is_older_than_the_backend_accepts(string appVersion, bool authorized)
    {
        using var app = new AppSession(_backend.Server.Address, appVersion: appVersion);
        var (uid, token) = Learners.Register(_backend.Server);
        Learners.Store(uid, token);
        app.StartMenu();
        // Waits for either outcome, so a wrong one fails in the asserts below with a clear
        // difference and not as a timeout.
        app.Host.Expect(() => Gate.menu!.activeSelf || Gate.forceupdate!.activeSelf, "authorization answered");
        Assert.False(Gate.self!.activeSelf);

        Assert.Equal(authorized, Gate.menu!.activeSelf);
        Assert.Equal(authorized, SceneTracker.instance!.isAuthurized);
        Assert.Equal(!authorized, Gate.forceupdate!.activeSelf);
        Assert.False(Gate.register!.activeSelf);
        Assert.False(Gate.login!.activeSelf);
    }

    [Fact]
    public void A_second_run_signs_in_silently_and_later_loads_of_menu_skip_the_check()
    {
        var folder = Path.Combine(Path.GetTempPath(), "verbora-app-" + Guid.NewGuid().ToString("N"));
        // The block disposes the first app before the second one opens the same folder, as when a
        // program is closed and started again.
        using (var first = new AppSession(_backend.Server.Address, dataFolder: folder))
        {
            var (uid, token) = Learners.Register(_backend.Server);
            Learners.Store(uid, token);
            first.StartMenu();
            first.Host.Expect(() => SceneTracker.instance!.isAuthurized, "first run authorized");
        }
        // Same data folder: the same installation started again.
        using var second = new AppSession(_backend.Server.Address, dataFolder: folder);
        second.StartMenu();
        // One frame is enough to send the request but not to finish it, so the waiting panel is
        // still expected.
        second.Host.Step();
        Assert.True(Gate.self!.activeSelf); // waiting on the backend
        Assert.False(Gate.register!.activeSelf);
        second.Host.Expect(() => Gate.menu!.activeSelf, "second run authorized");
        Assert.False(Gate.login!.activeSelf);

        // The authorization is remembered across scenes, so one frame after coming back the home
        // is already there with no waiting panel.
        second.Host.LoadScene(SceneNames.QA);
        second.Host.LoadScene(SceneNames.Menu);
        second.Host.Step();
        Assert.True(SceneRefrences.instance!.main!.activeSelf);
        Assert.False(Gate.self!.activeSelf);

        // The scene the learner comes from decides what the menu opens: after Course it is the
        // catalogue, after QA just the home.
        second.Host.LoadScene(SceneNames.Course);
        second.Host.LoadScene(SceneNames.Menu);
        second.Host.Step();
        Assert.True(SceneRefrences.instance!.courses!.activeSelf);
        // The catalogue is shown as a section of the home, whose bottom bar stays under it.
        Assert.True(SceneRefrences.instance.main!.activeSelf);
        Assert.Equal(SceneNames.Course, SceneTracker.instance!.PreviousScene);
        AppSession.TryDelete(folder);
    }

    [Fact]
    public void Uid_without_token_goes_to_the_sign_in_form_without_asking_the_backend()
    {
        using var fake = new FakeBackend();
        using var app = new AppSession(fake.Address);
        // The uid is properly encrypted, so the missing token is the only reason to ask for a
        // sign-in.
        PlayerPrefs.SetString("uid", EncryptionUtils.Encrypt("someone"));
        app.StartMenu();
        app.Host.Step(5);
        Assert.True(Gate.login!.activeSelf);
        Assert.False(Gate.self!.activeSelf);
        Assert.Empty(fake.Requests);
    }

    [Fact]
    public void A_token_the_backend_refuses_leads_to_the_sign_in_form()
    {
        using var app = new AppSession(_backend.Server.Address);
        var (uid, _) = Learners.Register(_backend.Server);
        // The uid exists on the backend, so the refusal is due to the token alone.
        Learners.Store(uid, "not-the-token");
        app.StartMenu();
        app.Host.Expect(() => Gate.login!.activeSelf, "sign-in form after 403");
        Assert.False(Gate.self!.activeSelf);
        Assert.True(Gate.retry!.interactable);
    }

    [Fact]
    public void Damaged_stored_credentials_lead_to_the_sign_in_form()
    {
        using var app = new AppSession(_backend.Server.Address);
        PlayerPrefs.SetString("uid", "garbage that is not base64");
        PlayerPrefs.SetString("token", "more garbage");
        app.StartMenu();
        app.Host.Step(3);
        // Unreadable values must end at the sign-in form and leave a log line, not stop the start.
        Assert.True(Gate.login!.activeSelf);
        Assert.Contains(app.Log, l => l.Contains("Stored credentials could not be read"));
    }

    [Theory]
    [InlineData(null, null, false)]                        // first run: nothing stored
    [InlineData("signed-out", "", false)]                  // signed out: the id stays, the token is gone
    [InlineData("garbage that is not base64", "more garbage", true)]
    public void Only_stored_credentials_that_cannot_be_read_are_a_warning(string? uid, string? token, bool warned)
    {
        var warnings = new List<string>();
        // Keeps only messages of warning level or above that mention credentials. The lock
        // protects the list in case messages are logged from another thread.
        void OnLog(Microsoft.Extensions.Logging.LogLevel level, string text)
        {
            if (level >= Microsoft.Extensions.Logging.LogLevel.Warning && text.Contains("credentials")) lock (warnings) warnings.Add(text);
        }
        using var app = new AppSession(_backend.Server.Address);
        // "signed-out" is a marker for this test, not a uid: it stores a real account and then
        // forgets the session, which leaves the id without a token. Other values are stored as
        // they stand.
        if (uid == "signed-out") { Learners.Store(Learners.Register(_backend.Server).uid, "t"); CredentialStore.ForgetSession(); }
        else if (uid is not null) { PlayerPrefs.SetString("uid", uid); PlayerPrefs.SetString("token", token!); }
        // Subscribed after the setup, so only what the start logs is counted. The event is static,
        // so the finally block must remove the handler or it would go on hearing later tests.
        Debug.MessageLogged += OnLog;
        try
        {
            app.StartMenu();
            app.Host.Wait(Verbora.App.Feed.MotivationsChecker.FirstPollDelay + 0.5f);   // the feed's first check reads them too
            // With nothing stored a new learner gets the register form; once a uid is there,
            // readable or not, it is the sign-in form.
            Assert.True(uid is null ? Gate.register!.activeSelf : Gate.login!.activeSelf);
        }
        finally { Debug.MessageLogged -= OnLog; }
        Assert.Equal(warned, warnings.Count > 0);
    }

    /// <summary>
    /// The code must be the number 200: the text "200" in the second row does not count, and the
    /// array has no code at all. Code 500 is the one that opens the update panel.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":400}", false)]
    [InlineData("{\"code\":\"200\",\"version\":\"1.0\"}", false)]
    [InlineData("[1,2]", false)]
    [InlineData("{\"code\":500}", true)]
    public void Other_reply_codes_keep_the_waiting_panel_with_retry_usable(string body, bool forceUpdate)
    {
        using var fake = new FakeBackend { Body = body };
        using var app = new AppSession(fake.Address);
        Learners.Store("u", "t");
        app.StartMenu();
        // Waiting for the retry button as well as the request makes sure the reply has been
        // handled, not just sent.
        app.Host.Expect(() => fake.Requests.Count == 1 && Gate.retry!.interactable, "reply handled");
        Assert.Equal(!forceUpdate, Gate.self!.activeSelf);
        Assert.Equal(forceUpdate, Gate.forceupdate!.activeSelf);
        Assert.False(Gate.login!.activeSelf);
        Assert.False(Gate.menu!.activeSelf);
        // Compared as a whole string, so the names, their order and the spacing of the request
        // body are fixed too.
        Assert.Equal("{\"uid\":\"u\",\"token\":\"t\"}", fake.Requests[0].Body);
        Assert.Equal("/api/authorization/login", fake.Requests[0].Path);
    }

    [Fact]
    public void A_version_that_is_not_a_number_drops_the_reply()
    {
        using var fake = new FakeBackend { Body = "{\"code\":200,\"version\":\"one\"}" };
        using var app = new AppSession(fake.Address);
        Learners.Store("u", "t");
        app.StartMenu();
        app.Host.Expect(() => fake.Requests.Count == 1, "request sent");
        // Nothing visible marks a dropped reply, so ten frames are given in which a wrong panel
        // would have appeared.
        app.Host.Step(10);
        Assert.True(Gate.self!.activeSelf);
        Assert.False(Gate.retry!.interactable);
        Assert.False(Gate.menu!.activeSelf);
    }

    [Fact]
    public void A_lost_connection_shows_retry_which_tries_again()
    {
        // Nothing listens on a free port, so the connection itself fails. The account is
        // registered on the real backend, ready for the retry.
        using var app = new AppSession($"http://127.0.0.1:{FakeBackend.FreePort()}");
        var (uid, token) = Learners.Register(_backend.Server);
        Learners.Store(uid, token);
        app.StartMenu();
        app.Host.Expect(() => Gate.retry!.gameObject.activeSelf, "retry after the failure");
        Assert.True(Gate.retryAvatar!.activeSelf);
        Assert.True(Gate.retry!.interactable);
        Assert.Contains(app.Log, l => l.StartsWith("Somthing went wrong :( \nurl:\n") && l.Contains("payload : \nAuthentication \nError : \n "));

        // The address is changed while the app runs, so the retry only succeeds if it reads the
        // address again and does not keep the old one.
        URLDomain.domain!.address = _backend.Server.Address;
        app.Host.Click(Gate.retry.gameObject);
        app.Host.Expect(() => Gate.menu!.activeSelf, "authorized after retry");
    }
}
