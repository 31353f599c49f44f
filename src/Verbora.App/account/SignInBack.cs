using Verbora.Engine;

namespace Verbora.App.Account;

/// <summary>
/// The back key (Escape) on the sign-in screens: from the code form back to the number form that sent the code,
/// from the sign-in form back to registration when the learner came from there.
/// </summary>
public sealed class SignInBack : Component
{
    public Authenticator? authenticator;

    /// <summary>Set when the learner follows the link from registration to the sign-in form.</summary>
    public bool loginOpenedFromRegister;

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape) || authenticator is null) return;
        if (authenticator.otpPanel is { activeSelf: true }) authenticator.CloseCodeForm();
        else if (loginOpenedFromRegister && authenticator.loginPanel is { activeSelf: true })
        {
            loginOpenedFromRegister = false;
            authenticator.loginPanel.SetActive(false);
            authenticator.registerPanel?.SetActive(true);
        }
    }
}
