/*
 * Builds the panel for typing the texted code and ties it to the sign-in logic in both directions.
 * The authenticator receives the pending component, the input and the submit button, while the
 * pending component receives the authenticator, the number label and the resend link. Build
 * returns the panel hidden, so whoever holds it decides when it appears.
 */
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
        var panel = SignInForm.Panel(auth, "Otp", out var card, 880);
        var pending = panel.AddComponent<PendingSignIn>();
        pending.authenticator = authenticator;
        authenticator.pending = pending;
        Ui.Text(card, "Title", "کد تأیید", Theme.Title, Theme.Text, bold: true).Height(120);
        pending.numberLabel = Ui.Text(card, "Hint", "کد ۶رقمی فرستاده‌شده را وارد کن.", Theme.Small, Theme.TextMuted).Height(90);
        authenticator.otpInput = Ui.Field(card, "Code", "کد تأیید", InputField.ContentType.Pin, 6).Height(Theme.FieldHeight);
        authenticator.otpBtn = Ui.Button(card, "Submit", "تأیید و ورود", Theme.Primary, Theme.OnPrimary, authenticator.ConfirmOTP).Height(Theme.ButtonHeight);
        SignInForm.SubmitOnEnter(authenticator.otpBtn, authenticator.otpInput!);
        pending.resendBtn = Ui.Link(card, "Resend", "ارسال دوباره‌ی کد", pending.Resend).Height(80);
        // The label sits on the link's own object, so it can be reworded without touching the
        // button.
        pending.resendLabel = pending.resendBtn.GetComponent<Label>();
        Ui.Link(card, "Back", "ویرایش شماره", authenticator.CloseCodeForm).Height(80);
        panel.SetActive(false);
        return panel;
    }
}
