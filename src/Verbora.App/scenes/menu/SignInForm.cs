using Verbora.App.Account;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Scenes.Menu;

/// <summary>What the registration, sign-in and code forms share: the form screen and the move between forms.</summary>
public static class SignInForm
{
    /// <summary>A full-screen form background with the brand and a centred card whose children stack top to bottom.</summary>
    public static GameObject Panel(RectTransform parent, string name, out RectTransform card, float cardHeight)
    {
        var panel = Ui.Panel(parent, name, Theme.Background);
        panel.transform.Stretch();
        Ui.Text(panel.transform, "Brand", "وربورا", 96, Theme.Primary, TextAnchor.MiddleCenter, bold: true)
            .transform.TopBand(140, 180);
        card = Cards.Centred(panel.transform, "Card", 0.45f, cardHeight);
        card.gameObject.AddComponent<MoveAboveKeyboard>();
        return panel.gameObject;
    }

    /// <summary>Enter in any of <paramref name="fields"/> presses <paramref name="submit"/>, while it may be pressed.</summary>
    public static void SubmitOnEnter(Button submit, params InputField[] fields)
    {
        foreach (var field in fields)
            field.onSubmit.AddListener(_ =>
            {
                if (submit.IsActive() && submit.IsInteractable()) submit.onClick.Invoke();
            });
    }

    /// <summary>Moves between the registration and sign-in forms.</summary>
    public static void Switch(Authenticator authenticator, bool toLogin)
    {
        if (authenticator.authCanvas?.GetComponent<SignInBack>() is { } back) back.loginOpenedFromRegister = toLogin;
        authenticator.registerPanel?.SetActive(!toLogin);
        authenticator.loginPanel?.SetActive(toLogin);
        authenticator.otpPanel?.SetActive(false);
    }
}
