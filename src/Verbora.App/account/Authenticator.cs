/*
 * Shows the register, login and code forms and turns a confirmed code into stored credentials.
 * Enabling the component runs AuthenticateUser, which picks a form or leaves the screen as it is.
 * Register and Login post a number; when a code was sent, OpenCodeForm keeps that number for
 * ConfirmOTP to send along with the code. PendingSignIn remembers this step so a restart can
 * return to it, until the code is confirmed or the form is closed. The static credential readers
 * go straight to CredentialStore and need no instance.
 */
using System.Text;
using Verbora.App.Shell;
using Verbora.Engine.Json;
using Verbora.Engine.UI;
using Verbora.Engine;

namespace Verbora.App.Account;

/// <summary>
/// The registration, sign-in and code forms; stores the confirmed credentials; describes the device.
/// Also the accessors every screen uses to read the stored credentials.
/// </summary>
public sealed class Authenticator : Component
{
    /// <summary>
    /// Null until Awake has run; a later instance replaces an earlier one.
    /// </summary>
    public static Authenticator? instace;

    /// <summary>
    /// The number the current code belongs to, written by OpenCodeForm and read by ConfirmOTP. It
    /// is kept apart from the input fields, so editing those afterwards does not change which
    /// number is confirmed.
    /// </summary>
    public string phonenumber = "";
    public GameObject? authCanvas, mainCanvas;
    public Button? loginBtn, registerBtn;
    /// <summary>
    /// Where Register posts. Nothing in this class fills it, so it must be set before the form is
    /// used, as must login_user_url and confirm_otp_url.
    /// </summary>
    public string register_user_url = "";
    public GameObject? registerPanel;
    public InputField? phonenumberInput, fullnameInput, invitecodeInput;
    public string login_user_url = "";
    public GameObject? loginPanel;
    public InputField? loginphonenumberInput;
    public string confirm_otp_url = "";
    public GameObject? otpPanel;
    public Button? otpBtn;
    public InputField? otpInput;

    /// <summary>The code form's number line, resend control and kept number.</summary>
    public PendingSignIn? pending;

    public sealed class Authentication
    {
        public string? uid;
        public string? token;
    }

    /// <summary>
    /// The field names equal the keys DemoLearner posts to the register path, so renaming one here
    /// would part the two. The same holds for LoginUser and OTPConfrimation.
    /// </summary>
    public sealed class RegisterUser
    {
        public string? phonenumber;
        public string? fullname;
        public string? invitecode;
    }

    public sealed class LoginUser
    {
        public string? phonenumber;
    }

    public sealed class OTPConfrimation
    {
        public string? device;
        public string? phonenumber;
        public string? otpcode;
    }

    protected override void Awake()
    {
        instace = this;
        Screen.autorotateToPortrait = Screen.autorotateToPortraitUpsideDown = false;
        Screen.autorotateToLandscapeLeft = Screen.autorotateToLandscapeRight = false;
        Screen.orientation = ScreenOrientation.Portrait;
    }

    /// <summary>
    /// Runs on each enabling, not just the first, so switching the component off and on chooses the
    /// form again.
    /// </summary>
    protected override void OnEnable() => AuthenticateUser();

    public static string GetUID() => CredentialStore.ReadUid();

    public static string GetToken() => CredentialStore.ReadToken();

    /// <summary>
    /// Reads both values directly; TryGetAuthentication is the variant for callers that want null
    /// when the credentials cannot be read.
    /// </summary>
    public static Authentication GetAuthentication() => new() { uid = GetUID(), token = GetToken() };

    /// <summary>The stored credentials as a request record, or null (with a warning ending in
    /// <paramref name="consequence"/>) when they cannot be read.</summary>
    public static Authentication? TryGetAuthentication(string consequence) =>
        CredentialStore.TryRead(consequence, out var uid, out var token) ? new Authentication { uid = uid, token = token } : null;

    public void AuthenticateUser()
    {
        // Three cases: no uid entry opens registration, an entry that still counts as missing
        // opens login, and anything else returns before a pending code is looked at.
        if (!CredentialStore.HasUid)
        {
            mainCanvas?.SetActive(false);
            ShowForm(registerPanel);
        }
        else if (CredentialStore.UidMissing)
        {
            ShowForm(loginPanel);
        }
        else return;

        // Closed on the code form while the code was still good: back on it, over the form that asked for it.
        if (PendingSignIn.TryRestore(out var number, out var fromLogin))
        {
            // The register form may be showing at this point, so a code asked for by login needs
            // the switch to the login form first. The number is put back in its field so that
            // closing the code form shows it again.
            if (fromLogin)
            {
                ShowForm(loginPanel);
                loginphonenumberInput?.SetTextWithoutNotify(number);
            }
            else phonenumberInput?.SetTextWithoutNotify(number);
            // Has to come after ShowForm, which hides the code panel. The number was just read
            // from the kept record, so it is not remembered a second time.
            OpenCodeForm(number, fromLogin, remember: false);
        }
    }

    /// <summary>
    /// Shows the code form for a code just sent to <paramref name="number"/>: an empty field (an older code is
    /// never sent again by mistake) and the number it went to.
    /// </summary>
    public void OpenCodeForm(string number, bool fromLogin, bool remember = true)
    {
        // Set before anything is shown, because ConfirmOTP takes the number from here.
        phonenumber = number;
        otpInput?.SetTextWithoutNotify("");
        // Skipped when the caller has just restored or reopened the record itself.
        if (remember) PendingSignIn.Remember(number, fromLogin);
        otpPanel?.SetActive(true);
        pending?.Show(number);
    }

    /// <summary>Back from the code form to the number form ("ویرایش شماره", Escape); a restart no longer opens it.</summary>
    public void CloseCodeForm()
    {
        // Emptied so a half-typed code is not there when the form opens again. The form underneath
        // was never hidden by OpenCodeForm, so hiding this panel is enough to get back to it.
        otpInput?.SetTextWithoutNotify("");
        otpPanel?.SetActive(false);
        PendingSignIn.Leave();
    }

    /// <summary>
    /// The backend refuses a new code within the minute; when the code it sent to this number is still good, the
    /// code form comes back (with its countdown) instead of leaving the learner on the number form.
    /// </summary>
    private bool ReopenForCodeStillValid(JSONNode reply, string number, bool fromLogin)
    {
        // Both conditions are needed: a 429 for a number without a valid code returns false, and
        // the caller goes on to show the backend's own message.
        if (!reply["code"].IsNumberEqual(429) || !PendingSignIn.StillValidFor(number)) return false;
        // Renews the record first, which is why OpenCodeForm is told not to remember the number
        // again.
        PendingSignIn.Reopen(number, fromLogin);
        OpenCodeForm(number, fromLogin, remember: false);
        return true;
    }

    /// <summary>
    /// Shows one number form and hides the other by comparing each panel with the one passed in.
    /// The code panel is closed as well, so a caller that wants it must open it afterwards.
    /// </summary>
    private void ShowForm(GameObject? form)
    {
        authCanvas?.SetActive(true);
        registerPanel?.SetActive(form == registerPanel);
        loginPanel?.SetActive(form == loginPanel);
        otpPanel?.SetActive(false);
    }

    /// <summary>
    /// Without a Pops instance the message is dropped silently.
    /// </summary>
    private static void Notice(string message, Pops.PopType type = Pops.PopType.Error) => Pops.instance?.Pop(message, type);

    /// <summary>Checks shared by both forms; null when the number is acceptable.</summary>
    private static string? PhoneNumberProblem(string number) => number.Length switch
    {
        0 => "شماره تلفن همراه نمیتواند خالی باشد",
        not 11 => "شماره تلفن همراه صحیح نیست.",
        _ => null,
    };

    public void Register()
    {
        // The number is read once into a local that the reply handler captures, so typing in the
        // field while the request runs cannot change which number the code form opens for.
        var number = phonenumberInput?.text ?? "";
        var problem = PhoneNumberProblem(number);
        if (problem is not null) { Notice(problem); return; }
        var name = fullnameInput?.text ?? "";
        if (name.Length == 0) { Notice("نام و نام خانوادگی نمیتواند خالی باشد."); return; }

        // Blocks a second request while this one runs. Both callbacks enable the button again, and
        // a new way out of them must do so too.
        registerBtn!.interactable = false;
        var record = new RegisterUser { phonenumber = number, fullname = name, invitecode = invitecodeInput?.text ?? "" };
        StartCoroutine(BroadCaster.instance!.PostReturn(register_user_url, record, reply =>
        {
            Debug.Log(reply.ToString());
            // The order matters: the reopening test does its work inside the condition, hence its
            // empty branch, and it must come before the last else, which would show a 429 as a
            // plain message.
            if (reply["code"].IsNumberEqual(200)) OpenCodeForm(number, fromLogin: false);
            else if (ReopenForCodeStillValid(reply, number, fromLogin: false)) { }
            else if (reply["code"].IsNumberEqual(400)) Notice("این شماره قبلا ثبت شده است.");
            else
            {
                Debug.Log(reply["respond"].Value);
                Notice(reply["respond"].Value);
            }
            registerBtn.interactable = true;
        }, _ => registerBtn.interactable = true));
    }

    public void Login()
    {
        var number = loginphonenumberInput?.text ?? "";
        var problem = PhoneNumberProblem(number);
        if (problem is not null) { Notice(problem); return; }

        Debug.Log("Trying to login ...");
        loginBtn!.interactable = false;
        // Same course as Register, but here 404 means there is no account for the number, and a
        // failed request shows a notice besides enabling the button.
        StartCoroutine(BroadCaster.instance!.PostReturn(login_user_url, new LoginUser { phonenumber = number }, reply =>
        {
            if (reply["code"].IsNumberEqual(200)) OpenCodeForm(number, fromLogin: true);
            else if (ReopenForCodeStillValid(reply, number, fromLogin: true)) { }
            else if (reply["code"].IsNumberEqual(404)) Notice("اکانت کاربری پیدا نشد.");
            else Notice(reply["respond"].Value);
            loginBtn.interactable = true;
        }, _ =>
        {
            Notice("خطایی موقع تلاش برای ورود به حساب پیش اومد!");
            loginBtn.interactable = true;
        }));
    }

    public void ConfirmOTP()
    {
        var code = otpInput?.text ?? "";
        if (code.Length == 0) { Notice("کد تایید نمیتواند خالی باشد!"); return; }
        // Exactly six characters pass; five or seven are stopped here without a request.
        if (code.Length != 6) { Notice("کد تایید حداقل 6رقمی است."); return; }

        otpBtn!.interactable = false;
        var record = new OTPConfrimation { device = GetSystemInfo(), phonenumber = phonenumber, otpcode = code };
        StartCoroutine(BroadCaster.instance!.PostReturn(confirm_otp_url, record, reply =>
        {
            if (reply["code"].IsNumberEqual(200))
            {
                // Saved before the main canvas is switched on, so whatever starts under it can
                // already read the credentials. The pending record goes too, otherwise a restart
                // could offer a code that is already used.
                CredentialStore.Save(reply["uid"].Value, reply["token"].Value);
                PendingSignIn.Forget();
                mainCanvas?.SetActive(true);
                authCanvas?.SetActive(false);
            }
            else if (reply["code"].IsNumberEqual(400)) Notice("کد وارد شده صحیح نمیباشد.");
            else
            {
                Debug.Log(reply["respond"].Value);
                Notice(reply["respond"].Value);
            }
            otpBtn.interactable = true;
        }, _ => otpBtn.interactable = true));
    }

    /// <summary>
    /// Builds the device text that goes out with a code, from ConfirmOTP and from DemoLearner
    /// alike. It is one "label: value" line per property, read from Services.Device at the time of
    /// the call.
    /// </summary>
    public static string GetSystemInfo()
    {
        var d = Services.Device;
        var sb = new StringBuilder();
        // Ends lines with a bare \n rather than AppendLine, whose line ending depends on the
        // platform.
        void Line(string text) => sb.Append(text).Append('\n');
        Line("Device Name: " + d.deviceName);
        Line("Device Model: " + d.deviceModel);
        Line(string.Format("Device Type: {0}", d.deviceType));
        Line("Operating System: " + d.operatingSystem);
        Line(string.Format("Processor: {0} ({1} cores)", d.processorType, d.processorCount));
        Line(string.Format("System Memory: {0} MB", d.systemMemorySize));
        Line("Graphics Device: " + d.graphicsDeviceName);
        Line(string.Format("Graphics API: {0}", d.graphicsDeviceType));
        Line(string.Format("Graphics Memory: {0} MB", d.graphicsMemorySize));
        Line(string.Format("Graphics Shader Level: {0}", d.graphicsShaderLevel));
        Line(string.Format("Supports Compute Shaders: {0}", d.supportsComputeShaders));
        Line(string.Format("Supports Ray Tracing: {0}", d.supportsRayTracing));
        Line(string.Format("Supports 2D Array Textures: {0}", d.supports2DArrayTextures));
        Line(string.Format("Supports Async Compute: {0}", d.supportsAsyncCompute));
        Line(string.Format("Battery Status: {0}", d.batteryStatus));
        Line("Machine Name: " + d.machineName);
        Line("User Name: " + d.userName);
        return sb.ToString();
    }
}
