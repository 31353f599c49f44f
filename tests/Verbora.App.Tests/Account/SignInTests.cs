/*
 * Goes through the register, sign-in and code forms as a learner would, by clicks and typing,
 * against the real backend. The constructor starts a new app at the menu for each test, while the
 * backend is shared by the class, so tests take a new phone number each. A form's own checks
 * answer within the click, but backend replies need frames, which Expect runs while it waits. The
 * confirmation code is read from the server's Codes, and entering it is what stores the
 * credentials and opens the home content.
 */
using Verbora.App.Account;
using Verbora.App.Shell;
using Verbora.App.Tests.Support;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Tests.Account;

public sealed class SignInTests : IClassFixture<BackendFixture>, IDisposable
{
    private readonly BackendFixture _backend;
    private readonly AppSession _app;

    public SignInTests(BackendFixture backend)
    {
        _backend = backend;
        _app = new AppSession(backend.Server.Address);
        _app.StartMenu();
        // Gives the menu two frames to open its form before a test touches it.
        _app.Host.Step(2);
    }

    public void Dispose() => _app.Dispose();

    private Authenticator Auth => Authenticator.instace!;

    /// <summary>
    /// Collects the texts of the notices that exist right now by searching all objects, so expired
    /// ones are missing and repeated ones appear twice.
    /// </summary>
    private List<string> NoticeTexts() =>
        World.AllObjects().SelectMany(g => g.GetComponents<PopObject>()).Select(p => p.message!.text).ToList();

    /// <summary>
    /// The click gives the field the focus and the text then goes in as typing, so the field's
    /// character limit applies, unlike when text is assigned.
    /// </summary>
    private void Fill(InputField field, string text)
    {
        _app.Host.Click(field.gameObject);
        _app.Host.Type(text);
    }

    /// <summary>
    /// Fills the form and clicks once, without waiting for the reply; callers wait for the outcome
    /// they expect. A blank invite leaves that field untouched.
    /// </summary>
    private void Register(string number, string name = "سارا احمدی", string invite = "")
    {
        Fill(Auth.phonenumberInput!, number);
        Fill(Auth.fullnameInput!, name);
        if (invite != "") Fill(Auth.invitecodeInput!, invite);
        _app.Host.Click(Auth.registerBtn!.gameObject);
    }

    [Fact]
    public void New_learner_registers_types_the_code_and_reaches_the_home_content()
    {
        // With no credentials stored, the start leads to the register form and the home content
        // stays hidden.
        Assert.True(Auth.registerPanel!.activeInHierarchy);
        Assert.False(Auth.mainCanvas!.activeSelf);

        var number = Learners.NewNumber();
        Register(number);
        _app.Host.Expect(() => Auth.otpPanel!.activeInHierarchy, "code form after registering");
        Assert.True(Auth.registerBtn!.interactable);
        Assert.Equal(number, Auth.phonenumber);

        var code = _backend.Server.Codes.LastCodeFor(number);
        Assert.NotNull(code);
        Fill(Auth.otpInput!, code!);
        _app.Host.Click(Auth.otpBtn!.gameObject);
        _app.Host.Expect(() => Auth.mainCanvas.activeSelf, "home content after the code");

        Assert.False(Auth.authCanvas!.activeSelf);
        Assert.Equal("", PlayerPrefs.GetString("cid"));
        // A missing key could also read as blank, so this check tells a cid that was written empty
        // from one that was never written.
        Assert.True(PlayerPrefs.HasKey("cid"));
        var storedUid = PlayerPrefs.GetString("uid");
        Assert.NotEqual("", storedUid);
        var uid = EncryptionUtils.Decrypt(storedUid);
        var token = EncryptionUtils.Decrypt(PlayerPrefs.GetString("token"));
        // The stored value differs from its decrypted form, so the uid does not lie in the
        // preferences as plain text.
        Assert.NotEqual(uid, storedUid);
        // Logging in with the decrypted pair shows that it is the one the backend accepts, not
        // merely something that decrypts.
        Assert.Equal(200, Learners.Post(_backend.Server, "/api/authorization/login", new { uid, token }).GetProperty("code").GetInt32());
        Assert.Contains(_app.Log, l => l.Contains("\"code\":200"));
    }

    /// <summary>
    /// The rows are an empty number, one of 10 digits and one of 12; the accepted length of 11 lies
    /// between the last two.
    /// </summary>
    [Theory]
    [InlineData("", "شماره تلفن همراه نمیتواند خالی باشد")]
    [InlineData("0912123456", "شماره تلفن همراه صحیح نیست.")]
    [InlineData("091212345678", "شماره تلفن همراه صحیح نیست.")]
    public void Registration_number_checks_show_a_notice_without_a_request(string number, string notice)
    {
        // The field stops typing at 11 characters; lift the limit so the form's own check is what answers.
        Auth.phonenumberInput!.characterLimit = 0;
        Auth.phonenumberInput.text = number;
        Auth.fullnameInput!.text = "نام";
        _app.Host.Click(Auth.registerBtn!.gameObject);
        Assert.Equal([notice], NoticeTexts());
        Assert.True(Auth.registerBtn.interactable);
        // Exactly one vibration, recorded with a null argument, goes with the notice.
        Assert.Equal([null], _app.Vibrator.Calls);
        _app.Host.Step(3);
        Assert.False(Auth.otpPanel!.activeSelf);
    }

    [Fact]
    public void Registration_without_a_name_is_refused_and_notices_vanish_after_their_time()
    {
        // The number is valid, so the missing name is the only thing left to refuse.
        Auth.phonenumberInput!.text = Learners.NewNumber();
        _app.Host.Click(Auth.registerBtn!.gameObject);
        _app.Host.Click(Auth.registerBtn.gameObject);
        // Two clicks give two notices: equal texts are neither merged nor suppressed.
        Assert.Equal(["نام و نام خانوادگی نمیتواند خالی باشد.", "نام و نام خانوادگی نمیتواند خالی باشد."], NoticeTexts());
        _app.Host.Wait(Pops.instance!.duration + 0.1f);
        Assert.Empty(NoticeTexts());
    }

    [Fact]
    public void Registering_a_confirmed_number_says_so_and_leaves_the_code_form_closed()
    {
        var number = Learners.NewNumber();
        // This goes straight to the backend, so the number is already confirmed when the form
        // submits it again.
        Learners.Register(_backend.Server, number);

        Register(number);
        _app.Host.Expect(() => NoticeTexts().Contains("این شماره قبلا ثبت شده است."), "already registered notice");
        Assert.False(Auth.otpPanel!.activeSelf);
        Assert.True(Auth.registerBtn!.interactable);
    }

    [Fact]
    public void Sign_in_of_an_unknown_number_says_no_account()
    {
        Auth.registerPanel!.SetActive(false);
        Auth.loginPanel!.SetActive(true);
        Fill(Auth.loginphonenumberInput!, Learners.NewNumber());
        _app.Host.Click(Auth.loginBtn!.gameObject);
        // No frame has run since the click, so the reply cannot have been handled yet.
        Assert.False(Auth.loginBtn.interactable); // in flight
        _app.Host.Expect(() => Auth.loginBtn.interactable, "button back");
        Assert.Contains("اکانت کاربری پیدا نشد.", NoticeTexts());
        Assert.Contains("Trying to login ...", _app.Log);
    }

    /// <summary>
    /// The code must have exactly 6 digits: 5 and 7 are refused with the same text. The panel is
    /// opened by hand, since these checks need no registration first.
    /// </summary>
    [Theory]
    [InlineData("", "کد تایید نمیتواند خالی باشد!")]
    [InlineData("12345", "کد تایید حداقل 6رقمی است.")]
    [InlineData("1234567", "کد تایید حداقل 6رقمی است.")]
    public void Code_checks_show_a_notice_without_a_request(string code, string notice)
    {
        Auth.otpPanel!.SetActive(true);
        Auth.otpInput!.characterLimit = 0; // let the form's own length check answer
        Auth.otpInput.text = code;
        _app.Host.Click(Auth.otpBtn!.gameObject);
        Assert.Equal([notice], NoticeTexts());
        Assert.True(Auth.otpBtn.interactable);
    }

    [Fact]
    public void A_wrong_code_is_refused_and_the_right_one_still_works()
    {
        var number = Learners.NewNumber();
        Register(number);
        _app.Host.Expect(() => Auth.otpPanel!.activeInHierarchy, "code form");
        var code = _backend.Server.Codes.LastCodeFor(number)!;
        // Picks a code that is sure to be wrong, even if the real one happens to be 000000.
        var wrong = code == "000000" ? "111111" : "000000";

        Fill(Auth.otpInput!, wrong);
        _app.Host.Click(Auth.otpBtn!.gameObject);
        _app.Host.Expect(() => NoticeTexts().Contains("کد وارد شده صحیح نمیباشد."), "wrong code notice");
        // Credentials are only stored once a code has been accepted.
        Assert.False(PlayerPrefs.HasKey("uid"));

        // Assigned and not typed, so it replaces the refused code whatever the field still holds.
        Auth.otpInput!.text = code;
        _app.Host.Click(Auth.otpBtn.gameObject);
        _app.Host.Expect(() => Auth.mainCanvas!.activeSelf, "home after the right code");
    }

    [Fact]
    public void Returning_learner_signs_in_with_the_number_alone()
    {
        var number = Learners.NewNumber();
        Register(number);
        _app.Host.Expect(() => Auth.otpPanel!.activeInHierarchy, "code form");
        var firstCode = _backend.Server.Codes.LastCodeFor(number);

        Auth.otpPanel!.SetActive(false);
        Auth.registerPanel!.SetActive(false);
        Auth.loginPanel!.SetActive(true);
        _backend.Clock.Advance(TimeSpan.FromMinutes(1.5)); // past the one-code-a-minute limit
        Fill(Auth.loginphonenumberInput!, number);
        _app.Host.Click(Auth.loginBtn!.gameObject);
        _app.Host.Expect(() => Auth.otpPanel.activeInHierarchy, "code form after sign-in");
        var code = _backend.Server.Codes.LastCodeFor(number)!;
        // Signing in must send a new code, not repeat the one from registering, which was never
        // entered.
        Assert.NotEqual(firstCode, code);

        Fill(Auth.otpInput!, code);
        _app.Host.Click(Auth.otpBtn!.gameObject);
        _app.Host.Expect(() => Auth.mainCanvas!.activeSelf, "home");
    }
}
