using Verbora.App.Account;
using Verbora.App.Tests.Support;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Tests.Account;

/// <summary>The code form as a learner meets it: the number it went to, a new code, a restart, the back key.</summary>
public sealed class CodeFormTests : IClassFixture<BackendFixture>, IDisposable
{
    private readonly BackendFixture _backend;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "verbora-code-" + Guid.NewGuid().ToString("N"));
    private AppSession _app;

    public CodeFormTests(BackendFixture backend)
    {
        _backend = backend;
        PendingSignIn.Now = () => _backend.Clock.GetUtcNow();
        _app = Start();
    }

    public void Dispose()
    {
        _app.Dispose();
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
        _app.Dispose();
        _app = Start();
    }

    private Authenticator Auth => Authenticator.instace!;
    private PendingSignIn Pending => Auth.pending!;

    private void Fill(InputField field, string text)
    {
        _app.Host.Click(field.gameObject);
        _app.Host.Type(text);
    }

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
        Fill(Auth.otpInput!, first[..3]);

        _app.Host.Click(_app.Find("Canvas/Auth/Otp/Card/Back"));   // "ویرایش شماره"
        Assert.False(Auth.otpPanel!.activeSelf);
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

        _backend.Clock.Advance(TimeSpan.FromSeconds(20));
        Restart();
        Assert.True(Auth.otpPanel!.activeInHierarchy);
        Assert.Equal(number, Auth.phonenumber);
        Assert.Contains(number, Pending.numberLabel!.text);
        Assert.False(Pending.resendBtn!.interactable);
        Assert.Contains("40", Pending.resendLabel!.text);   // seconds until a new code may be asked for

        _backend.Clock.Advance(TimeSpan.FromSeconds(41));
        _app.Host.Step();
        Assert.True(Pending.resendBtn.interactable);
        _app.Host.Click(Pending.resendBtn.gameObject);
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
        Assert.False(PlayerPrefs.HasKey("pending-number"));

        _app.Host.Click(_app.Find("Canvas/Auth/Register/Card/ToLogin"));
        Assert.True(Auth.loginPanel!.activeInHierarchy);
        _app.Host.Press(KeyCode.Escape);
        Assert.True(Auth.registerPanel.activeInHierarchy);
        Assert.False(Auth.loginPanel.activeSelf);
    }
}
