using Verbora.App.Account;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Scenes.Menu;

/// <summary>The one-time code form, over the registration or sign-in form that sent the code.</summary>
public static class CodeScreen
{
    public static GameObject Build(RectTransform auth, Authenticator authenticator)
    {
        var panel = SignInForm.Panel(auth, "Otp", out var card, 760);
        Ui.Text(card, "Title", "کد تایید", Theme.Title, Theme.Text, bold: true).Height(120);
        Ui.Text(card, "Hint", "کد ۶ رقمی که برایت فرستادیم را وارد کن.", Theme.Small, Theme.TextMuted).Height(90);
        authenticator.otpInput = Ui.Field(card, "Code", "کد تایید", InputField.ContentType.Pin, 6).Height(Theme.FieldHeight);
        authenticator.otpBtn = Ui.Button(card, "Submit", "تایید و ورود", Theme.Primary, Theme.OnPrimary, authenticator.ConfirmOTP).Height(Theme.ButtonHeight);
        Ui.Link(card, "Back", "ویرایش شماره", () => panel.SetActive(false)).Height(90);
        panel.SetActive(false);
        return panel;
    }
}
