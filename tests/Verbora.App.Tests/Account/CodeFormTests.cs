/*
 * Drives the app's account forms against a test server and checks when the code form opens, what
 * it shows and what outlives a restart. A test asks for a code with AskForCode, which reads it
 * back from the server, and may finish with Confirm; Restart puts a new session on the same data
 * folder. App and server read the fixture's clock, so minutes pass by advancing it, not by
 * waiting. The clock hook is static, so it is set before the session starts and put back at the
 * end.
 */
using Verbora.App.Account;
using Verbora.App.Tests.Support;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Tests.Account;

/// <summary>The code form as a learner meets it: the number it went to, a new code, a restart, the back key.</summary>
public sealed class CodeFormTests : IClassFixture<BackendFixture>, IDisposable
{
    private readonly BackendFixture _backend;
    /// <summary>
    /// A fresh name for each test instance, so no stored number leaks from one test into another,
    /// while a restart within a test finds the same data.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "verbora-code-" + Guid.NewGuid().ToString("N"));
    private AppSession _app;

    public CodeFormTests(BackendFixture backend)
    {
        _backend = backend;
        // Set before Start, so the session's first steps already use the server's clock. The
        // lambda reads the clock at each call, so a later Advance is seen without setting the hook
        // again.
        PendingSignIn.Now = () => _backend.Clock.GetUtcNow();
        _app = Start();
    }

    public void Dispose()
    {
        _app.Dispose();
        // The hook outlives this instance; without this, later tests would go on reading this
        // fixture's clock. The session is closed first because it works in the folder deleted
        // last.
        PendingSignIn.Now = () => DateTimeOffset.UtcNow;
        AppSession.TryDelete(_folder);
    }

    private AppSession Start()
    {
        var app = new AppSession(_backend.Server.Address, _folder);
        app.StartMenu();
        app.Host.Step(2);
        return app;
    }

    /// <summary>What a learner gets after closing the app and opening it again on the same data folder.</summary>
    private void Restart()
    {
        // The old session ends before the new one starts, so two never share the folder.
        _app.Dispose();
        _app = Start();
    }

    /// <summary>
    /// Looked up at each use rather than kept in a field, because Restart replaces the session and
    /// a kept reference would still point at the old form.
    /// </summary>
    private Authenticator Auth => Authenticator.instace!;
    private PendingSignIn Pending => Auth.pending!;

    private void Fill(InputField field, string text)
    {
        _app.Host.Click(field.gameObject);
        _app.Host.Type(text);
    }

    /// <summary>
    /// Needs the registration form on screen; a caller whose fields still hold another number
    /// empties them first. The code is read only once the form has opened, when the server has
    /// dealt with the request.
    /// </summary>
    private string AskForCode(string number)
    {
        Fill(Auth.phonenumberInput!, number);
        Fill(Auth.fullnameInput!, "سارا احمدی");
        _app.Host.Click(Auth.registerBtn!.gameObject);
        _app.Host.Expect(() => Auth.otpPanel!.activeInHierarchy, "code form");
        return _backend.Server.Codes.LastCodeFor(number)!;
    }

    private void Confirm(string code)
    {
        Fill(Auth.otpInput!, code);
        _app.Host.Click(Auth.otpBtn!.gameObject);
        _app.Host.Expect(() => Auth.mainCanvas!.activeSelf, "home content after the code");
    }

    [Fact]
    public void A_new_code_finds_an_empty_field_and_the_form_names_the_number_it_went_to()
    {
        var number = Learners.NewNumber();
        var first = AskForCode(number);
        Assert.Contains(number, Pending.numberLabel!.text);
        // A half-typed code gives the later check for an empty field something to catch.
        Fill(Auth.otpInput!, first[..3]);

        _app.Host.Click(_app.Find("Canvas/Auth/Otp/Card/Back"));   // "ویرایش شماره"
        Assert.False(Auth.otpPanel!.activeSelf);
        // One second past the minute. Sooner, the app would bring back the form for the first code
        // and no second one would be sent.
        _backend.Clock.Advance(TimeSpan.FromSeconds(61));
        _app.Host.Click(Auth.registerBtn!.gameObject);
        _app.Host.Expect(() => Auth.otpPanel.activeInHierarchy, "code form again");

        Assert.Equal("", Auth.otpInput!.text);
        var second = _backend.Server.Codes.LastCodeFor(number)!;
        Confirm(second);   // the first try, with the new code, goes through
    }

    [Fact]
    public void Closed_on_the_code_form_the_app_opens_on_it_again_and_offers_a_new_code_after_the_minute()
    {
        var number = Learners.NewNumber();
        var code = AskForCode(number);
        Assert.DoesNotContain(code, File.ReadAllText(PlayerPrefs.filePath));   // the number is kept, never the code

        // Of the 60 seconds 20 are gone, so the reopened form must show 40: the wait runs from the
        // sending of the code, not from the start of the app.
        _backend.Clock.Advance(TimeSpan.FromSeconds(20));
        Restart();
        Assert.True(Auth.otpPanel!.activeInHierarchy);
        Assert.Equal(number, Auth.phonenumber);
        Assert.Contains(number, Pending.numberLabel!.text);
        Assert.False(Pending.resendBtn!.interactable);
        Assert.Contains("40", Pending.resendLabel!.text);   // seconds until a new code may be asked for

        // 20 + 41 = 61 seconds since the first code; the step lets the form notice that the wait
        // is over.
        _backend.Clock.Advance(TimeSpan.FromSeconds(41));
        _app.Host.Step();
        Assert.True(Pending.resendBtn.interactable);
        _app.Host.Click(Pending.resendBtn.gameObject);
        // A changed last code shows that the request reached the server; the steps after it let
        // the form take in the reply before its button is checked.
        _app.Host.Expect(() => _backend.Server.Codes.LastCodeFor(number) != code, "a second code");
        _app.Host.Step(2);
        Assert.False(Pending.resendBtn.interactable);   // the minute starts again
        Confirm(_backend.Server.Codes.LastCodeFor(number)!);

        Restart();   // signed in: nothing pending any more
        Assert.False(Auth.otpPanel!.activeInHierarchy);
    }

    [Fact]
    public void Once_the_code_has_expired_a_restart_shows_the_form_without_it()
    {
        AskForCode(Learners.NewNumber());
        // Uses the app's own validity constant, so the test follows a change of it; the extra
        // second puts the clock beyond the limit.
        _backend.Clock.Advance(TimeSpan.FromSeconds(PendingSignIn.CodeValidSeconds + 1));
        Restart();
        Assert.True(Auth.registerPanel!.activeInHierarchy);
        Assert.False(Auth.otpPanel!.activeInHierarchy);
        Assert.False(PlayerPrefs.HasKey("pending-number"));
    }

    [Fact]
    public void Escape_goes_back_from_the_code_form_to_the_number_and_from_sign_in_to_registration()
    {
        AskForCode(Learners.NewNumber());
        _app.Host.Click(Auth.otpInput!.gameObject);   // even while typing the code
        _app.Host.Press(KeyCode.Escape);
        Assert.False(Auth.otpPanel!.activeSelf);
        Assert.True(Auth.registerPanel!.activeInHierarchy);
        // Going back also drops the stored number, which is why a restart after leaving does not
        // open the code form by itself.
        Assert.False(PlayerPrefs.HasKey("pending-number"));

        _app.Host.Click(_app.Find("Canvas/Auth/Register/Card/ToLogin"));
        Assert.True(Auth.loginPanel!.activeInHierarchy);
        _app.Host.Press(KeyCode.Escape);
        Assert.True(Auth.registerPanel.activeInHierarchy);
        Assert.False(Auth.loginPanel.activeSelf);
    }

    [Theory]
    [InlineData(false, false)]   // the same registration form again
    [InlineData(true, false)]    // the sign-in form, same number
    [InlineData(false, true)]    // after a restart between leaving and asking
    public void Asking_again_within_the_minute_brings_back_the_code_form_for_the_code_still_good(bool viaLogin, bool restart)
    {
        var number = Learners.NewNumber();
        var code = AskForCode(number);
        _app.Host.Press(KeyCode.Escape);
        Assert.False(Auth.otpPanel!.activeSelf);
        // All three cases must end with 60 - 15 = 45 seconds on the label, the restarted one too,
        // so the time of sending has to survive both leaving the form and closing the app.
        _backend.Clock.Advance(TimeSpan.FromSeconds(15));
        if (restart)
        {
            Restart();
            Assert.False(Auth.otpPanel!.activeInHierarchy);   // left on purpose: not opened by itself
            // The new session's form starts without the earlier text, so both fields are typed
            // again; without a restart they still hold it.
            Fill(Auth.phonenumberInput!, number);
            Fill(Auth.fullnameInput!, "سارا احمدی");
        }

        if (viaLogin)
        {
            _app.Host.Click(_app.Find("Canvas/Auth/Register/Card/ToLogin"));
            Fill(Auth.loginphonenumberInput!, number);
            _app.Host.Click(Auth.loginBtn!.gameObject);
        }
        else _app.Host.Click(Auth.registerBtn!.gameObject);

        _app.Host.Expect(() => Auth.otpPanel!.activeInHierarchy, "code form for the code already sent");
        Assert.Equal(code, _backend.Server.Codes.LastCodeFor(number));   // no new code was sent
        Assert.Contains(number, Pending.numberLabel!.text);
        Assert.False(Pending.resendBtn!.interactable);
        Assert.Contains("45", Pending.resendLabel!.text);
        Confirm(code);
    }

    [Fact]
    public void Another_number_refused_within_the_minute_stays_on_the_number_form()
    {
        // The clock stands still in this test, so the first number's minute is still running when
        // it is asked for again.
        var number = Learners.NewNumber();
        AskForCode(number);
        _app.Host.Press(KeyCode.Escape);
        var other = Learners.NewNumber();
        // AskForCode types into these fields, which still hold the first number and name.
        Auth.phonenumberInput!.SetTextWithoutNotify("");
        Auth.fullnameInput!.SetTextWithoutNotify("");
        AskForCode(other);
        _app.Host.Press(KeyCode.Escape);

        // The first number's code is no longer the one kept: its "too soon" leaves the learner where they are.
        Auth.phonenumberInput.SetTextWithoutNotify(number);
        _app.Host.Click(Auth.registerBtn!.gameObject);
        // The button is unusable while a request is under way, so its return marks the reply. The
        // two steps after it give a wrongly opened code form time to appear before its absence is
        // checked.
        _app.Host.Expect(() => Auth.registerBtn.interactable, "the reply");
        _app.Host.Step(2);
        Assert.False(Auth.otpPanel!.activeSelf);
    }
}
