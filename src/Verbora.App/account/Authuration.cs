/*
 * Decides at start-up which panel the learner sees. Start calls Authorization, which opens the
 * register or login panel by itself when credentials are missing or unreadable, and otherwise
 * posts them. OnReply then picks the menu, the login panel or the update panel from the reply code
 * and version, while OnFailure offers a retry. An accepted reply is noted in SceneTracker, and
 * later calls return at once.
 */
using Verbora.App.Shell;
using Verbora.Engine;
using Verbora.Engine.Json;
using Verbora.Engine.UI;

namespace Verbora.App.Account;

/// <summary>
/// Start-up authorization: routes to registration or sign-in, or asks the backend to accept the stored
/// credentials, which also enforces the lowest accepted app version.
/// </summary>
public sealed class Authuration : Component
{
    /// <summary>
    /// Takes the stored uid and token as its body, unlike Authenticator's login_user_url, which
    /// takes a phone number.
    /// </summary>
    public const string LoginPath = "/api/authorization/login";

    public static Authuration? instance;

    public GameObject? self;
    public GameObject? menu;
    public GameObject? register;
    public GameObject? login;
    public GameObject? forceupdate;
    public Button? retry;
    public GameObject? retryAvatar;

    protected override void Awake() => instance = this;

    protected override void Start() => Authorization();

    public void Authorization()
    {
        // Without a SceneTracker the learner counts as not yet authorized, and the check runs.
        if (SceneTracker.instance is { isAuthurized: true }) return;
        self?.SetActive(true);
        // Tested before the token: no uid leads to registration, while a uid with a missing or
        // unreadable token leads to sign-in.
        if (CredentialStore.UidMissing)
        {
            register?.SetActive(true);
            self?.SetActive(false);
            return;
        }
        // A damaged or foreign stored credential asks the learner to sign in again rather than fail.
        if (CredentialStore.TokenMissing || Authenticator.TryGetAuthentication("showing the sign-in form") is not { } credentials)
        {
            login?.SetActive(true);
            self?.SetActive(false);
            return;
        }

        // Disabled while the request runs; OnFailure and the replies other than 200 enable it
        // again.
        if (retry is not null) retry.interactable = false;
        StartCoroutine(BroadCaster.instance!.PostReturn(LoginPath, credentials, OnReply, OnFailure));
    }

    private void OnReply(JSONNode reply)
    {
        var code = reply["code"];
        if (code.IsNumberEqual(200))
        {
            bool older;
            try { older = IsOlderVersion(Application.version, reply["version"].Value); }
            catch (FormatException)
            {
                Debug.LogError($"The backend's minimum version '{reply["version"].Value}' is not a dotted number; reply dropped.");
                return;
            }
            if (!older)
            {
                menu?.SetActive(true);
                // Set only after the version check, so an app that is too old is not marked as
                // authorized.
                if (SceneTracker.instance is not null) SceneTracker.instance.isAuthurized = true;
                self?.SetActive(false);
            }
            else
            {
                forceupdate?.SetActive(true);
                self?.SetActive(false);
            }
            return;
        }

        // A code other than 403 or 500 changes no panel: this one stays up with the button
        // enabled.
        if (retry is not null) retry.interactable = true;
        if (code.IsNumberEqual(403))
        {
            login?.SetActive(true);
            self?.SetActive(false);
        }
        else if (code.IsNumberEqual(500))
        {
            forceupdate?.SetActive(true);
            self?.SetActive(false);
        }
    }

    private void OnFailure(bool _)
    {
        // The request itself failed, so no reply code exists to choose a panel by.
        retry?.gameObject.SetActive(true);
        retryAvatar?.SetActive(true);
        if (retry is not null) retry.interactable = true;
    }

    /// <summary>True when dotted version <paramref name="v1"/> is older than <paramref name="v2"/>; a piece that is
    /// not a decimal integer throws <see cref="FormatException"/>.</summary>
    public static bool IsOlderVersion(string v1, string v2)
    {
        var a = v1.Split('.');
        var b = v2.Split('.');
        var n = Math.Max(a.Length, b.Length);
        if (n < 1) return false;
        for (var i = 0; i < n; i++)
        {
            // Missing pieces count as 0, so 1.2 equals 1.2.0. Pieces compare as numbers, not text:
            // 1.9 is older than 1.10 because 9 < 10. The first difference decides, and later
            // pieces are not parsed.
            var x = i < a.Length ? ParsePiece(a[i]) : 0;
            var y = i < b.Length ? ParsePiece(b[i]) : 0;
            if (x != y) return x < y;
        }
        return false;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so a sign, a space or an empty piece, as in "1..2",
    /// throws.
    /// </summary>
    private static long ParsePiece(string piece) =>
        long.TryParse(piece, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var v)
            ? v : throw new FormatException($"Version piece '{piece}' is not a decimal integer.");
}
