using Verbora.App.Shell;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Account;

/// <summary>
/// The code form's own state: the number the code went to, kept in the preference store (never the code), so an
/// app closed on the code form opens on it again while the code may still be used; and sending a new code once
/// the backend allows it, counting down the seconds until then.
/// </summary>
public sealed class PendingSignIn : Component
{
    /// <summary>How long the backend accepts a code, and how soon it sends another one to the same number.</summary>
    public const int CodeValidSeconds = 120, ResendAfterSeconds = 60;

    /// <summary>The wall clock: a code's validity runs on across restarts of the app (tests move it).</summary>
    public static Func<DateTimeOffset> Now { get; set; } = () => DateTimeOffset.UtcNow;

    public Authenticator? authenticator;
    public Label? numberLabel;
    public Button? resendBtn;
    public Label? resendLabel;

    /// <summary>Keeps the number a code was just sent to.</summary>
    public static void Remember(string number, bool fromLogin)
    {
        PlayerPrefs.SetString(PrefKeys.PendingNumber, number);
        PlayerPrefs.SetString(PrefKeys.CodeSentTo, number);
        PlayerPrefs.SetString(PrefKeys.PendingSentAt, Now().ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture));
        PlayerPrefs.SetInt(PrefKeys.PendingFromLogin, fromLogin ? 1 : 0);
        PlayerPrefs.Save();
    }

    /// <summary>
    /// The learner left the code form: a restart no longer opens it, but the number and send time stay until the
    /// code expires, so a "too soon" reply for that number can bring the form back.
    /// </summary>
    public static void Leave()
    {
        if (!PlayerPrefs.HasKey(PrefKeys.PendingNumber)) return;
        PlayerPrefs.DeleteKey(PrefKeys.PendingNumber);
        PlayerPrefs.Save();
    }

    /// <summary>The code form is shown again for the code already sent to <paramref name="number"/>.</summary>
    public static void Reopen(string number, bool fromLogin)
    {
        PlayerPrefs.SetString(PrefKeys.PendingNumber, number);
        PlayerPrefs.SetInt(PrefKeys.PendingFromLogin, fromLogin ? 1 : 0);
        PlayerPrefs.Save();
    }

    /// <summary>True while the last code went to <paramref name="number"/> and may still be entered.</summary>
    public static bool StillValidFor(string number) =>
        number.Length > 0 && PlayerPrefs.GetString(PrefKeys.CodeSentTo) == number && SecondsSinceSent() is >= 0 and < CodeValidSeconds;

    /// <summary>Drops the kept number and send time (signed in, or the code expired).</summary>
    public static void Forget()
    {
        if (!PlayerPrefs.HasKey(PrefKeys.PendingNumber) && !PlayerPrefs.HasKey(PrefKeys.CodeSentTo)) return;
        PlayerPrefs.DeleteKey(PrefKeys.PendingNumber);
        PlayerPrefs.DeleteKey(PrefKeys.CodeSentTo);
        PlayerPrefs.DeleteKey(PrefKeys.PendingSentAt);
        PlayerPrefs.DeleteKey(PrefKeys.PendingFromLogin);
        PlayerPrefs.Save();
    }

    /// <summary>The kept number while its code may still be entered; an expired one is forgotten.</summary>
    public static bool TryRestore(out string number, out bool fromLogin)
    {
        number = PlayerPrefs.GetString(PrefKeys.PendingNumber);
        fromLogin = PlayerPrefs.GetInt(PrefKeys.PendingFromLogin) == 1;
        var age = SecondsSinceSent();
        if (age is >= 0 and < CodeValidSeconds) return number.Length > 0;
        Forget();
        return false;
    }

    /// <summary>Seconds since the kept code was sent; null without one.</summary>
    public static long? SecondsSinceSent() =>
        long.TryParse(PlayerPrefs.GetString(PrefKeys.PendingSentAt), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var sent)
            ? Now().ToUnixTimeSeconds() - sent : null;

    /// <summary>Fills the form for a code sent to <paramref name="number"/>.</summary>
    public void Show(string number)
    {
        if (numberLabel is not null) numberLabel.text = $"کد ۶رقمی فرستاده‌شده به {number} را وارد کن.";
        Refresh();
    }

    protected override void Update() => Refresh();

    private long _shownWait = long.MinValue;

    private void Refresh()
    {
        if (resendBtn is null) return;
        var age = SecondsSinceSent() ?? ResendAfterSeconds;
        var wait = Math.Max(0, ResendAfterSeconds - age);
        var ready = wait == 0;
        if (resendBtn.interactable != ready && !_sending) resendBtn.interactable = ready;
        // The label changes once a second, not every frame.
        if (resendLabel is null || wait == _shownWait) return;
        _shownWait = wait;
        resendLabel.text = ready ? "ارسال دوباره‌ی کد" : $"ارسال دوباره‌ی کد تا {wait} ثانیه‌ی دیگر";
    }

    private bool _sending;

    /// <summary>Asks the backend for a new code to the same number.</summary>
    public void Resend()
    {
        if (authenticator is null || _sending) return;
        var number = authenticator.phonenumber;
        if (number.Length == 0) return;
        _sending = true;
        resendBtn!.interactable = false;
        StartCoroutine(BroadCaster.instance!.PostReturn(authenticator.login_user_url, new Authenticator.LoginUser { phonenumber = number }, reply =>
        {
            _sending = false;
            if (reply["code"].IsNumberEqual(200))
            {
                authenticator.OpenCodeForm(number, PlayerPrefs.GetInt(PrefKeys.PendingFromLogin) == 1);
                Pops.instance?.Pop("کد تأیید تازه فرستاده شد.", Pops.PopType.Normal);
            }
            else Pops.instance?.Pop(reply["respond"].Value, Pops.PopType.Error);
            Refresh();
        }, _ =>
        {
            _sending = false;
            Pops.instance?.Pop("خطایی موقع تلاش برای ورود به حساب پیش اومد!", Pops.PopType.Error);
            Refresh();
        }));
    }
}
