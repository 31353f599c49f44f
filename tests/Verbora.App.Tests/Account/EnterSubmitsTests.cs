/*
 * Types into the account forms of a running app, presses Enter instead of the submit button and
 * waits for the code form, home content or notice that a submit brings. Each test gets a session
 * of its own, but the server and its clock belong to the shared fixture, so tests that ask for a
 * code take a new number.
 */
using Verbora.App.Account;
using Verbora.App.Shell;
using Verbora.App.Tests.Support;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Tests.Account;

/// <summary>Enter in a sign-in form's field does what its submit button does, and only while that button may be pressed.</summary>
public sealed class EnterSubmitsTests : IClassFixture<BackendFixture>, IDisposable
{
    private readonly BackendFixture _backend;
    private readonly AppSession _app;

    public EnterSubmitsTests(BackendFixture backend)
    {
        _backend = backend;
        _app = new AppSession(backend.Server.Address);
        _app.StartMenu();
        _app.Host.Step(2);
    }

    public void Dispose() => _app.Dispose();

    private Authenticator Auth => Authenticator.instace!;

    private void Fill(InputField field, string text)
    {
        _app.Host.Click(field.gameObject);
        _app.Host.Type(text);
    }

    /// <summary>
    /// The click puts the focus in this field first, so that Enter is pressed there and not in the
    /// field filled last.
    /// </summary>
    private void EnterIn(InputField field)
    {
        _app.Host.Click(field.gameObject);
        _app.Host.Press(KeyCode.Return);
    }

    /// <summary>
    /// Any name other than the first two, InviteCode among them, gives the invite code field.
    /// </summary>
    private InputField RegisterField(string name) => name switch
    {
        "PhoneNumber" => Auth.phonenumberInput!,
        "FullName" => Auth.fullnameInput!,
        _ => Auth.invitecodeInput!,
    };

    [Theory]
    [InlineData("PhoneNumber")]
    [InlineData("FullName")]
    [InlineData("InviteCode")]
    public void Enter_in_any_registration_field_asks_for_the_code_and_Enter_in_the_code_signs_in(string field)
    {
        var number = Learners.NewNumber();
        Fill(Auth.phonenumberInput!, number);
        Fill(Auth.fullnameInput!, "سارا احمدی");
        // Number and name are filled beforehand, so only the field that takes Enter varies; the
        // invite code stays blank and the form is still accepted.
        EnterIn(RegisterField(field));
        _app.Host.Expect(() => Auth.otpPanel!.activeInHierarchy, "code form after Enter");

        // Fill leaves the focus in the code field, so Enter can follow without another click.
        Fill(Auth.otpInput!, _backend.Server.Codes.LastCodeFor(number)!);
        _app.Host.Press(KeyCode.Return);
        _app.Host.Expect(() => Auth.mainCanvas!.activeSelf, "home content after Enter on the code");
    }

    [Fact]
    public void Enter_in_the_sign_in_number_asks_for_a_code()
    {
        var number = Learners.NewNumber();
        // Registered straight on the server, so the app's sign-in form has an existing learner to
        // ask for.
        Learners.Register(_backend.Server, number);
        _backend.Clock.Advance(TimeSpan.FromSeconds(61));   // past the minute between codes
        _app.Host.Click(_app.Find("Canvas/Auth/Register/Card/ToLogin"));
        Fill(Auth.loginphonenumberInput!, number);
        _app.Host.Press(KeyCode.Return);
        _app.Host.Expect(() => Auth.otpPanel!.activeInHierarchy, "code form after Enter");
        Assert.Equal(number, Auth.phonenumber);
    }

    [Fact]
    public void Enter_does_nothing_while_the_button_is_not_usable()
    {
        // A short number: the form answers at once with a notice, so its absence shows the form was not submitted.
        Fill(Auth.phonenumberInput!, "0912");
        Auth.registerBtn!.interactable = false;   // as while a request is on its way
        _app.Host.Press(KeyCode.Return);
        _app.Host.Step(2);
        Assert.Empty(Notices());

        // The same short number with the button usable again must bring the notice; this shows
        // that the silence before came from the button and not from a notice that never appears.
        Auth.registerBtn.interactable = true;
        EnterIn(Auth.phonenumberInput!);
        _app.Host.Step(2);
        Assert.Contains("شماره تلفن همراه صحیح نیست.", Notices());
    }

    private List<string> Notices() =>
        World.AllObjects().SelectMany(g => g.GetComponents<PopObject>()).Select(p => p.message!.text).ToList();
}
