/*
 * Builds the phone number form under the given parent and stores its field and button on the
 * Authenticator, whose Login runs when the button is pressed. The link below swaps to registration
 * through SignInForm. The panel is returned inactive, so it stays hidden until other code
 * activates it.
 */
using Verbora.App.Account;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Scenes.Menu;

/// <summary>The sign-in form: the number a code is sent to.</summary>
public static class LoginScreen
{
    public static GameObject Build(RectTransform auth, Authenticator authenticator)
    {
        var panel = SignInForm.Panel(auth, "Login", out var card, 760);
        Ui.Text(card, "Title", "ورود", Theme.Title, Theme.Text, bold: true).Height(120);
        Ui.Text(card, "Hint", "شماره موبایلی که با آن ثبت‌نام کردی را وارد کن.", Theme.Small, Theme.TextMuted).Height(90);
        authenticator.loginphonenumberInput = Ui.Field(card, "PhoneNumber", "شماره موبایل", InputField.ContentType.IntegerNumber, 11).Height(Theme.FieldHeight);
        authenticator.loginBtn = Ui.Button(card, "Submit", "دریافت کد تأیید", Theme.Primary, Theme.OnPrimary, authenticator.Login).Height(Theme.ButtonHeight);
        // Reads the field and button back from the authenticator, so both assignments above must
        // come first.
        SignInForm.SubmitOnEnter(authenticator.loginBtn, authenticator.loginphonenumberInput!);
        Ui.Link(card, "ToRegister", "حساب نداری؟ ثبت‌نام کن", () => SignInForm.Switch(authenticator, toLogin: false)).Height(90);
        panel.SetActive(false);
        return panel;
    }
}
