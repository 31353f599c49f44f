/*
 * Builds the hidden registration form and stores its inputs and submit button in the
 * Authenticator, whose Register method handles the submission. Pressing Enter in one of the three
 * fields goes through the same button, so a disabled button blocks that path too. The link at the
 * bottom calls SignInForm.Switch, which uses the panels held by the Authenticator; this method
 * only returns its own panel and doesn't store it there.
 */
using Verbora.App.Account;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Scenes.Menu;

/// <summary>The registration form: number, name, optional invite code.</summary>
public static class RegisterScreen
{
    /// <summary>The backend's limits: longer names are refused, invite codes are exactly this long.</summary>
    public const int MaxFullnameLength = 100, InviteCodeLength = 8;

    public static GameObject Build(RectTransform auth, Authenticator authenticator)
    {
        var panel = SignInForm.Panel(auth, "Register", out var card, 1100);
        Ui.Text(card, "Title", "ثبت‌نام", Theme.Title, Theme.Text, bold: true).Height(120);
        Ui.Text(card, "Hint", "برای شروع یادگیری، شماره موبایل و نامت را وارد کن.", Theme.Small, Theme.TextMuted).Height(90);
        authenticator.phonenumberInput = Ui.Field(card, "PhoneNumber", "شماره موبایل (مثلاً 09121234567)", InputField.ContentType.IntegerNumber, 11).Height(Theme.FieldHeight);
        authenticator.fullnameInput = Ui.Field(card, "FullName", "نام و نام خانوادگی", InputField.ContentType.Name, MaxFullnameLength).Height(Theme.FieldHeight);
        // The limit only caps typing: a shorter code, or none, can still be submitted, so the
        // exact length has to be checked elsewhere.
        authenticator.invitecodeInput = Ui.Field(card, "InviteCode", "کد دعوت (اختیاری)", InputField.ContentType.Alphanumeric, InviteCodeLength).Height(Theme.FieldHeight);
        authenticator.registerBtn = Ui.Button(card, "Submit", "دریافت کد تأیید", Theme.Primary, Theme.OnPrimary, authenticator.Register).Height(Theme.ButtonHeight);
        SignInForm.SubmitOnEnter(authenticator.registerBtn, authenticator.phonenumberInput!, authenticator.fullnameInput!, authenticator.invitecodeInput!);
        Ui.Link(card, "ToLogin", "حساب داری؟ وارد شو", () => SignInForm.Switch(authenticator, toLogin: true)).Height(90);
        panel.SetActive(false);
        return panel;
    }
}
