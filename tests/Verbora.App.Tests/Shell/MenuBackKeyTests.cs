/*
 * Drives the back key through the full menu scene, from open sections, a playing story, an edited
 * field and a card form to the exit question and the quit request. Each test first awaits
 * SignedInHome, which creates the run, stores a learner, starts the menu and waits until Escape is
 * accepted. Back then presses the key and lets enough time pass for the next press to count. The
 * quit request outlives a scene, so Dispose clears it.
 */
using Verbora.App.Account;
using Verbora.App.Home;
using Verbora.App.Scenes;
using Verbora.App.Shell;
using Verbora.App.Tests.Home;
using Verbora.App.Tests.Support;
using Verbora.Engine;
using Verbora.Engine.Hosting;
using Verbora.Engine.UI;

namespace Verbora.App.Tests.Shell;

/// <summary>Escape through the real "Menu" scene of a signed-in learner on the real backend, up to leaving the app.</summary>
public sealed class MenuBackKeyTests(BackendFixture backend) : IClassFixture<BackendFixture>, IDisposable
{
    /// <summary>
    /// Null until SignedInHome has run; App and Section must not be used before that, while Dispose
    /// copes with it.
    /// </summary>
    private SectionRun? _run;

    public void Dispose()
    {
        _run?.Dispose();
        Application.ClearQuitRequest();
    }

    private AppSession App => _run!.App;

    /// <summary>
    /// The order matters: the run comes first, then the learner and, if asked for, the card are on
    /// the backend before the menu starts and signs in with the stored credentials. It returns once
    /// the learner is authorized and the home shows a name.
    /// </summary>
    private async Task<MainMenu> SignedInHome(bool withCard = false)
    {
        _run = new SectionRun(backend.Server.Address);
        await HomeRun.SignedInLearner(backend.Server, "یادگیرنده آزمون");
        if (withCard)
        {
            var (uid, token) = (CredentialStore.ReadUid(), CredentialStore.ReadToken());
            Learners.Post(backend.Server, AppConfig.CardPath, new { uid, token, card = "4111111111111111" });
        }
        App.StartMenu();
        App.Host.Expect(() => SceneTracker.instance?.isAuthurized == true && EngineObject.Exists(MainMenu.instance) && MainMenu.instance!.fullname?.text.Length > 0, "the home");
        // Escape is ignored for EnableGuard seconds after the home shows; the extra 0.1 s steps
        // clear of the boundary.
        App.Host.Wait(Esc.EnableGuard + 0.1f);
        return MainMenu.instance!;
    }

    private GameObject Section(string name) => App.Find("Canvas/" + name);

    /// <summary>
    /// The half second afterwards keeps two calls in a row far enough apart, as a press too soon
    /// after a taken one is dropped.
    /// </summary>
    private void Back()
    {
        App.Host.Press(KeyCode.Escape);
        App.Host.Wait(0.5f);
    }

    [Fact]
    public async Task Escape_goes_back_one_screen_at_a_time_to_the_exit_question()
    {
        var home = await SignedInHome();
        App.Host.Click(home.gameObject.FindChild("BottomBar")!.FindChild("Courses")!);
        Assert.True(Section("Courses").activeSelf);
        Back();
        Assert.False(Section("Courses").activeSelf);

        // The revenue screen opened from the profile goes back to the profile, the profile to the home.
        Section("Profile").SetActive(true);
        App.Host.Click(Section("Profile").FindChild("Revenue")!);
        Assert.True(Section("Revenue").activeSelf);
        // Later siblings are drawn on top, so the revenue screen needs the higher index to be
        // visible over the profile it was opened from.
        Assert.True(Section("Revenue").transform.GetSiblingIndex() > Section("Profile").transform.GetSiblingIndex(), "the revenue screen is drawn under the profile");
        Back();
        Assert.False(Section("Revenue").activeSelf);
        Assert.True(Section("Profile").activeSelf);
        Back();
        Assert.False(Section("Profile").activeSelf);
        Assert.True(home.gameObject.activeSelf);

        Assert.False(Section("ExitPanel").activeSelf);
        Back();
        Assert.True(Section("ExitPanel").activeSelf);
        // With the question open, Escape means no: it closes the question and requests no quit.
        Back();
        Assert.False(Section("ExitPanel").activeSelf);
        Assert.False(Application.isQuitRequested);
    }

    [Fact]
    public async Task A_story_playing_over_the_feed_closes_first_and_the_feed_stays()
    {
        var home = await SignedInHome();
        App.Host.Click(home.gameObject.FindChild("BottomBar")!.FindChild("Feed")!);
        // The story panel is switched on directly, so no story has to exist on the backend.
        var story = Verbora.App.Feed.Stories.instance!.viewPanel!;
        story.SetActive(true);
        App.Host.Step();

        Back();
        Assert.False(story.activeSelf);
        Assert.True(Section("Feed").activeSelf);
        Back();
        Assert.False(Section("Feed").activeSelf);
    }

    [Fact]
    public async Task The_email_field_is_left_first_then_its_form_closes_and_the_typed_text_stays()
    {
        await SignedInHome();
        var profile = Section("Profile");
        profile.SetActive(true);
        App.Host.Step();
        var form = profile.FindChild("EmailForm")!;
        form.SetActive(true);
        var field = form.FindChild("EmailInput")!.GetComponent<InputField>()!;
        App.Host.Click(field.gameObject);
        App.Host.Type("sara@example.com");

        // The first press only takes the focus away; the form needs a second one. The text is
        // checked after both, so neither may restore the old value.
        Back();
        Assert.False(field.isFocused);
        Assert.True(form.activeSelf);
        Assert.Equal("sara@example.com", field.text);
        Back();
        Assert.False(form.activeSelf);
        Assert.True(profile.activeSelf);
        Assert.Equal("sara@example.com", field.text);
    }

    [Fact]
    public async Task Leaving_from_the_exit_question_saves_the_preferences_and_ends_the_app()
    {
        await SignedInHome();
        Back();
        var exit = Section("ExitPanel");
        Assert.True(exit.activeSelf);
        // A change not written yet: leaving writes it.
        PlayerPrefs.SetInt(PrefKeys.Level, 37);
        App.Host.Click(exit.FindChild("Exit")!);
        Assert.True(Application.isQuitRequested);

        // Drops the values held in memory, so the 37 read next can only come from what leaving
        // wrote to disk.
        PlayerPrefs.Reset();
        Assert.Equal(37, PlayerPrefs.GetInt(PrefKeys.Level));
    }

    [Fact]
    public async Task The_exit_sheet_dragged_down_past_half_way_closes_and_a_short_drag_keeps_it()
    {
        await SignedInHome();
        Back();
        var exit = Section("ExitPanel");
        var sheet = exit.FindChild("Sheet")!;
        var title = HeadlessHost.PointOf(sheet.FindChild("Title")!);
        // Drag lengths are given in canvas units and multiplied by this to become screen
        // distances, so they cover the same part of the sheet at any scale.
        var scale = Engine.Screen.scaleFactor;

        // Y grows upwards, so subtracting drags down. 150 units is short of half way: the question
        // stays open and the sheet's lower edge is back at 0. The 500 units below go past it.
        App.Host.Drag(title, title - new System.Numerics.Vector2(0, 150 * scale), frames: 8);
        Assert.True(exit.activeSelf);
        Assert.Equal(0, sheet.transform.offsetMin.Y);
        App.Host.Drag(title, title - new System.Numerics.Vector2(0, 500 * scale), frames: 8);
        Assert.False(exit.activeSelf);
        Assert.False(Application.isQuitRequested);
    }

    [Fact]
    public async Task The_card_form_opened_to_change_the_card_closes_with_the_back_key_and_the_change_control_returns()
    {
        await SignedInHome(withCard: true);
        // The section is still hidden here, so the search has to include inactive objects.
        var revenue = GameObject.FindFirstObjectByType<Verbora.App.Referral.Revenue>(includeInactive: true)!;
        revenue.gameObject.SetActive(true);
        revenue.ActivateTabWallet();
        // The change control appears only after the wallet tab has learned of the card from the
        // backend, hence a wait and not a single step.
        App.Host.Expect(() => revenue.editCard!.activeSelf, "the card on record");
        App.Host.Click(revenue.editCard!);
        Assert.True(revenue.addCard!.activeSelf);

        // The form counts as a step of its own: this press swaps it back for the change control,
        // and only the next one closes the revenue screen.
        Back();
        Assert.False(revenue.addCard!.activeSelf);
        Assert.True(revenue.editCard!.activeSelf);
        Assert.True(revenue.gameObject.activeSelf);
        Back();
        Assert.False(revenue.gameObject.activeSelf);
    }
}
