/*
 * Builds the home scene in code: shared objects first, then the home content, then the
 * authorization layer over it. BuildAuthorization creates the waiting, update, registration,
 * sign-in and code panels, all hidden, and hands them to two components on the canvas.
 * Authenticator owns the form fields and submit actions, while Authuration holds the panels it
 * chooses between and the retry button. The form builders write their inputs straight into the
 * Authenticator, so it must exist before they run.
 */
using System.Numerics;
using Verbora.App.Account;
using Verbora.App.Shell;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Scenes;

/// <summary>The home scene: authorization and sign-in panels over the home content.</summary>
public static class MenuScene
{
    public const string Name = "Menu";

    public static void Build()
    {
        RunWideObjects.Build();
        new GameObject("BroadCaster").AddComponent<BroadCaster>();

        var canvas = Ui.CanvasRoot("Canvas", order: 0);
        Ui.Panel(canvas.transform, "Background", Theme.Background).transform.Stretch();
        var refs = canvas.AddComponent<SceneRefrences>();

        var main = BuildHome(canvas.transform, out var courses);
        refs.main = main;
        refs.courses = courses;

        // Added after the home content so that it lies over it.
        var auth = Ui.Fill(canvas.transform, "Auth");
        BuildAuthorization(canvas, auth.transform, main);
    }

    // ---- Home ----

    private static GameObject BuildHome(RectTransform parent, out GameObject courses) => HomeScreen.Build(parent, out courses);

    // ---- Authorization, registration, sign-in, code ----

    private static void BuildAuthorization(GameObject canvas, RectTransform auth, GameObject main)
    {
        // These two panels don't use the Authenticator, so they can be built ahead of it; the
        // three forms below need it for their fields and click handlers.
        var waiting = BuildWaiting(auth, out var retry, out var retryAvatar);
        var forceUpdate = BuildForceUpdate(auth);

        var authenticator = canvas.AddComponent<Authenticator>();
        authenticator.authCanvas = auth.gameObject;
        authenticator.mainCanvas = main;
        authenticator.register_user_url = AppConfig.RegisterPath;
        authenticator.login_user_url = AppConfig.LoginPath;
        authenticator.confirm_otp_url = AppConfig.ConfirmPath;

        var register = BuildRegisterForm(auth, authenticator);
        var login = BuildLoginForm(auth, authenticator);
        var otp = BuildCodeForm(auth, authenticator);
        // The forms' links read these fields when clicked, not when built, so the registration
        // form can refer to the sign-in panel before that panel exists.
        authenticator.registerPanel = register;
        authenticator.loginPanel = login;
        authenticator.otpPanel = otp;

        var authuration = canvas.AddComponent<Authuration>();
        authuration.self = waiting;
        authuration.menu = main;
        authuration.register = register;
        authuration.login = login;
        authuration.forceupdate = forceUpdate;
        authuration.retry = retry;
        authuration.retryAvatar = retryAvatar;
        // BuildWaiting gives the button an empty handler because Authuration doesn't exist at that
        // point; this listener is what makes it work.
        retry.onClick.AddListener(authuration.Authorization);
    }

    /// <summary>
    /// Returns the panel and hands out the two parts that are switched separately. Both are hidden
    /// on their own, so activating the panel alone shows just the logo and status text; the retry
    /// mark and button each need their own SetActive.
    /// </summary>
    private static GameObject BuildWaiting(RectTransform auth, out Button retry, out GameObject retryAvatar)
    {
        var panel = Ui.Panel(auth, "Authorization", Theme.Background);
        panel.transform.Stretch();
        Ui.Text(panel.transform, "Logo", "وربورا", 110, Theme.Primary, TextAnchor.MiddleCenter, bold: true)
            .transform.Place(new Vector2(0.5f, 0.62f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 200));
        Ui.Text(panel.transform, "Status", "در حال بررسی حساب کاربری...", Theme.Body, Theme.TextMuted, TextAnchor.MiddleCenter)
            .transform.Place(new Vector2(0.5f, 0.52f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 100));

        var avatar = Ui.Panel(panel.transform, "RetryAvatar", Theme.Accent, 90);
        avatar.transform.Place(new Vector2(0.5f, 0.4f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180, 180));
        Ui.Text(avatar.transform, "Mark", "!", 110, Theme.OnPrimary, TextAnchor.MiddleCenter, bold: true).transform.Stretch();
        avatar.gameObject.SetActive(false);
        retryAvatar = avatar.gameObject;

        retry = Ui.Button(panel.transform, "Retry", "تلاش دوباره", Theme.Primary, Theme.OnPrimary, () => { });
        retry.transform.Place(new Vector2(0.5f, 0.3f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, Theme.ButtonHeight));
        retry.gameObject.SetActive(false);
        // Shown by the authorization when it has to wait; a run already authorized never shows it.
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    /// <summary>
    /// Has no button or link, so nothing on the panel itself lets the learner leave it.
    /// </summary>
    private static GameObject BuildForceUpdate(RectTransform auth)
    {
        var panel = Ui.Panel(auth, "ForceUpdate", Theme.Background);
        panel.transform.Stretch();
        var card = Card(panel.transform, "Card", 0.5f, 700);
        Ui.Text(card, "Title", "نسخه جدید", Theme.Title, Theme.Text, TextAnchor.MiddleCenter, bold: true).Height(120);
        Ui.Text(card, "Body", "نسخه‌ی تازه‌ای از وربورا آماده است. برای ادامه، برنامه را به‌روز کن.", Theme.Body, Theme.TextMuted, TextAnchor.MiddleCenter).Height(260);
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    /// <summary>
    /// Fills the Authenticator's registration fields as it builds them. The phone limit of 11
    /// matches the sample number in the placeholder, which has 11 digits, and the invite code is
    /// marked optional in its own placeholder.
    /// </summary>
    private static GameObject BuildRegisterForm(RectTransform auth, Authenticator authenticator)
    {
        var panel = FormPanel(auth, "Register", out var card, 1100);
        Ui.Text(card, "Title", "ثبت نام", Theme.Title, Theme.Text, bold: true).Height(120);
        Ui.Text(card, "Hint", "برای شروع یادگیری، شماره موبایل و نامت را وارد کن.", Theme.Small, Theme.TextMuted).Height(90);
        authenticator.phonenumberInput = Ui.Field(card, "PhoneNumber", "شماره موبایل (مثلا 09121234567)", InputField.ContentType.IntegerNumber, 11).Height(Theme.FieldHeight);
        authenticator.fullnameInput = Ui.Field(card, "FullName", "نام و نام خانوادگی", InputField.ContentType.Name).Height(Theme.FieldHeight);
        authenticator.invitecodeInput = Ui.Field(card, "InviteCode", "کد دعوت (اختیاری)", InputField.ContentType.Alphanumeric, 16).Height(Theme.FieldHeight);
        authenticator.registerBtn = Ui.Button(card, "Submit", "دریافت کد تایید", Theme.Primary, Theme.OnPrimary, authenticator.Register).Height(Theme.ButtonHeight);
        // Goes through Switch instead of hiding this panel directly, so the sign-in form appears
        // in the same step and no gap shows between them.
        Ui.Link(card, "ToLogin", "حساب داری؟ وارد شو", () => Switch(authenticator, toLogin: true)).Height(90);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Uses a phone field of its own, separate from the registration one, so a number typed in one
    /// form is not carried to the other by Switch.
    /// </summary>
    private static GameObject BuildLoginForm(RectTransform auth, Authenticator authenticator)
    {
        var panel = FormPanel(auth, "Login", out var card, 760);
        Ui.Text(card, "Title", "ورود", Theme.Title, Theme.Text, bold: true).Height(120);
        Ui.Text(card, "Hint", "شماره موبایلی که با آن ثبت نام کردی را وارد کن.", Theme.Small, Theme.TextMuted).Height(90);
        authenticator.loginphonenumberInput = Ui.Field(card, "PhoneNumber", "شماره موبایل", InputField.ContentType.IntegerNumber, 11).Height(Theme.FieldHeight);
        authenticator.loginBtn = Ui.Button(card, "Submit", "دریافت کد تایید", Theme.Primary, Theme.OnPrimary, authenticator.Login).Height(Theme.ButtonHeight);
        Ui.Link(card, "ToRegister", "حساب نداری؟ ثبت نام کن", () => Switch(authenticator, toLogin: false)).Height(90);
        panel.SetActive(false);
        return panel;
    }

    private static GameObject BuildCodeForm(RectTransform auth, Authenticator authenticator)
    {
        var panel = FormPanel(auth, "Otp", out var card, 760);
        Ui.Text(card, "Title", "کد تایید", Theme.Title, Theme.Text, bold: true).Height(120);
        Ui.Text(card, "Hint", "کد ۶ رقمی که برایت فرستادیم را وارد کن.", Theme.Small, Theme.TextMuted).Height(90);
        // The limit of 6 matches the six-digit code the hint asks for; change both together.
        authenticator.otpInput = Ui.Field(card, "Code", "کد تایید", InputField.ContentType.Pin, 6).Height(Theme.FieldHeight);
        authenticator.otpBtn = Ui.Button(card, "Submit", "تایید و ورود", Theme.Primary, Theme.OnPrimary, authenticator.ConfirmOTP).Height(Theme.ButtonHeight);
        // Hides only the code panel and leaves the other two as they are, so whichever form is
        // active beneath comes back into view. Switch would force one of them.
        Ui.Link(card, "Back", "ویرایش شماره", () => panel.SetActive(false)).Height(90);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>Moves between the registration and sign-in forms.</summary>
    private static void Switch(Authenticator authenticator, bool toLogin)
    {
        // Sets all three panels, so one form is left showing whatever was open before: with
        // toLogin true, registration goes off, sign-in on and the code panel off. A panel not yet
        // assigned is skipped.
        authenticator.registerPanel?.SetActive(!toLogin);
        authenticator.loginPanel?.SetActive(toLogin);
        authenticator.otpPanel?.SetActive(false);
    }

    /// <summary>A full-screen form background with a centred card whose children stack top to bottom.</summary>
    private static GameObject FormPanel(RectTransform parent, string name, out RectTransform card, float cardHeight)
    {
        // The caller chooses the card's height, so adding a row to a form means raising that
        // number too: a row of 90 needs 118 with the column's spacing of 28.
        var panel = Ui.Panel(parent, name, Theme.Background);
        panel.transform.Stretch();
        Ui.Text(panel.transform, "Brand", "وربورا", 96, Theme.Primary, TextAnchor.MiddleCenter, bold: true)
            .transform.TopBand(140, 180);
        card = Card(panel.transform, "Card", 0.45f, cardHeight);
        return panel.gameObject;
    }

    private static RectTransform Card(RectTransform parent, string name, float centreY, float height)
    {
        var card = Ui.Panel(parent, name, Theme.Surface, Theme.Radius * 1.5f);
        // Both anchors share one height, so centreY places the card's middle as a fraction of the
        // parent measured from the bottom: 0.5 is the centre, and the forms' 0.45 sits slightly
        // lower, further from the brand line.
        card.transform.anchorMin = new Vector2(0, centreY);
        card.transform.anchorMax = new Vector2(1, centreY);
        card.transform.pivot = new Vector2(0.5f, 0.5f);
        // The anchors span the parent's width, so x is a difference from it: a margin of 40 in a
        // parent 1080 wide would give 1080 - 80 = 1000. The y anchors coincide, so height is the
        // actual height.
        card.transform.sizeDelta = new Vector2(-2 * Theme.Margin, height);
        card.transform.anchoredPosition = Vector2.Zero;
        Ui.Column(card.gameObject, spacing: 28, padding: 56);
        return card.transform;
    }
}
