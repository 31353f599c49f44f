using System.Collections;
using System.Text.RegularExpressions;
using Verbora.App.Home;
using Verbora.App.Shell;
using Verbora.Engine;
using Verbora.Engine.Json;
using Verbora.Engine.Networking;
using Verbora.Engine.UI;

namespace Verbora.App.Account;

/// <summary>
/// The profile screen: loads the account each time it shows; sets the e-mail (once), the postal address and the
/// picture (picked, scaled, re-encoded and uploaded off the main thread); signs out.
/// </summary>
public sealed class Profile : Component
{
    public const string EmailFormatNotice = "ساختار ایمیل صحیح نمیباشد.";
    public const string SavedNotice = "ثبت شد.";
    public const string FailedNotice = "مشکلی پیش اومد.";
    public const string EmptyAddressNotice = "آدرس نمیتونه خالی باشه";
    public const string UploadFailedNotice = "مشکلی در اپلود پروفایل پیش اومد.";
    public const string PickerTitle = "Select a profile picture";
    public const string ReadMediaImages = "android.permission.READ_MEDIA_IMAGES";
    public const string ReadExternalStorage = "android.permission.READ_EXTERNAL_STORAGE";

    /// <summary>Seconds of silence after which an upload counts as failed.</summary>
    public const int UploadTimeoutSeconds = 60;

    public sealed class SubmitEmail { public string? uid, token, email; }
    public sealed class SubmitAddress { public string? uid, token, address; }
    public sealed class UploadPayload { public string? uid, token, imageBase64; }

    public static readonly Regex emailRegex = new(@"^[^@\s]+@[^@\s]+\.[^@\s]+$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    public static Profile? instance;

    public string fetch_profile_url = "", profile_upload_url = "", set_email_profile = "", set_address_profile = "", sign_out_url = "";
    public Label? fullname, fullname_top, phone_number, email, email_top, address;
    public RawImage? profile;
    public InputField? emailInput, addressInput;
    public Button? emailSubmit, emailChange, addressSubmit, pictureButton;

    /// <summary>The e-mail field with its submit control; hidden once an e-mail is on record.</summary>
    public GameObject? emailForm;

    /// <summary>True while a picture is being encoded or uploaded.</summary>
    public bool isUploading { get; private set; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnEnable()
    {
        if (pictureButton is not null) pictureButton.interactable = !isUploading;
        CheckEmail();
        FetchProfile();
    }

    public void FetchProfile()
    {
        if (Credentials() is not { } credentials || BroadCaster.instance is not { } broadcaster) return;
        StartCoroutine(broadcaster.PostReturn(fetch_profile_url, credentials, OnAccount));
    }

    private void OnAccount(JSONNode reply)
    {
        if (!reply["code"].IsNumberEqual(200)) return;
        var account = reply["account"];
        SetText(fullname, account["full-name"].Value);
        SetText(fullname_top, account["full-name"].Value);
        SetText(phone_number, account["phone-number"].Value);
        var mail = account["email"].Value;
        SetText(email, mail);
        SetText(email_top, mail);
        if (emailChange is not null) emailChange.interactable = mail.Length == 0;
        if (mail.Length > 0 && emailForm is not null && emailForm.activeSelf)
        {
            emailInput?.DeactivateInputField();
            emailForm.SetActive(false);
        }
        SetText(address, account["address"].Value);
        var picture = account["profile"].Value;
        if (picture.Length > 0 && profile is not null && BroadCaster.instance is { } broadcaster)
            StartCoroutine(broadcaster.PostReturnTexture(picture, texture => UI.Pictures.Cover(profile, texture)));
    }

    /// <summary>The trimmed field text must match; the trimmed text is what is sent.</summary>
    public void SetEmail()
    {
        var typed = (emailInput?.text ?? "").Trim();
        if (!emailRegex.IsMatch(typed))
        {
            Pops.instance?.Pop(EmailFormatNotice, Pops.PopType.Error);
            return;
        }
        if (Credentials() is not { } c || BroadCaster.instance is not { } broadcaster) return;
        StartCoroutine(broadcaster.PostReturn(set_email_profile, new SubmitEmail { uid = c.uid, token = c.token, email = typed }, OnUpdated));
    }

    public void CheckEmail()
    {
        if (emailSubmit is not null) emailSubmit.interactable = emailRegex.IsMatch((emailInput?.text ?? "").Trim());
    }

    /// <summary>An empty address, or one of blanks only, is refused before anything is sent.</summary>
    public void SetAddress()
    {
        var typed = addressInput?.text ?? "";
        if (typed.Trim().Length == 0)
        {
            Pops.instance?.Pop(EmptyAddressNotice, Pops.PopType.Error);
            return;
        }
        if (Credentials() is not { } c || BroadCaster.instance is not { } broadcaster) return;
        StartCoroutine(broadcaster.PostReturn(set_address_profile, new SubmitAddress { uid = c.uid, token = c.token, address = typed.Trim() }, OnUpdated));
    }

    private void OnUpdated(JSONNode reply)
    {
        if (reply["code"].IsNumberEqual(200))
        {
            Pops.instance?.Pop(SavedNotice, Pops.PopType.Normal);
            FetchProfile();
        }
        else Pops.instance?.Pop(FailedNotice, Pops.PopType.Error);
    }

    public void PickImage()
    {
        Debug.Log("PICK IMAGE BUTTON CLICKED");
        if (isUploading) return;
        Services.PictureSource.PickPicture(PickerTitle, "image/*", path =>
        {
            Debug.Log("GALLERY CALLBACK: " + (path ?? "NULL"));
            if (!string.IsNullOrEmpty(path)) UploadPicked(path);
        });
    }

    /// <summary>Uploads a picked (or dropped) file unless an upload is running.</summary>
    public void UploadPicked(string path)
    {
        if (!isUploading) StartCoroutine(UploadProfileImage(path));
    }

    public IEnumerator UploadProfileImage(string filePath)
    {
        if (!File.Exists(filePath))
        {
            Debug.Log("File not found: " + filePath);
            yield break;
        }
        SetUploading(true);
        try
        {
            // Decoding, scaling, JPEG and Base64 of a large photo take long: done on a worker, awaited frame by frame.
            MainThread.BeginBackgroundWork();
            var encoding = Task.Run(() => PictureFiles.EncodeForUpload(filePath));
            _ = encoding.ContinueWith(_ => BackgroundWork.Finish(() => { }), TaskScheduler.Default);
            while (!encoding.IsCompleted) yield return null;
            if (encoding.Status != TaskStatus.RanToCompletion || encoding.Result is not { } base64)
            {
                Debug.Log("Failed to load image.");
                yield break;
            }
            if (Credentials() is not { } c || URLDomain.domain is not { } domain) yield break;

            var body = JsonWriter.ToUtf8Bytes(new UploadPayload { uid = c.uid, token = c.token, imageBase64 = base64 });
            using var request = HttpRequest.Post(domain.Get(profile_upload_url), body, "application/json");
            request.timeout = UploadTimeoutSeconds;
            yield return request.SendWebRequest();

            if (request.result != HttpResult.Success)
            {
                Debug.LogWarning("Upload failed: " + request.error);
                Pops.instance?.Pop(UploadFailedNotice, Pops.PopType.Error);
                yield break;
            }
            // The reply's "code" decides: a refused picture is a failure even though the transport succeeded.
            if (!ReplyCode(request.text).IsNumberEqual(200))
            {
                Debug.LogWarning("Upload refused: " + request.text);
                Pops.instance?.Pop(UploadFailedNotice, Pops.PopType.Error);
                yield break;
            }
            MainMenu.instance?.UpdateMenu();
            FetchProfile();
        }
        finally { SetUploading(false); }
    }

    public void RequestGalleryPermission()
    {
        var permissions = Services.Permissions;
        if (permissions.IsGranted(ReadMediaImages) || permissions.IsGranted(ReadExternalStorage))
        {
            Debug.Log("Permission already granted!");
            return;
        }
        permissions.Request(permissions.SdkLevel >= 33 ? ReadMediaImages : ReadExternalStorage);
    }

    /// <summary>Ends the session on the backend, forgets it here, and shows the sign-in form.</summary>
    public void SignOut()
    {
        if (Credentials() is not { } credentials || BroadCaster.instance is not { } broadcaster)
        {
            ShowSignIn();
            return;
        }
        // Whatever the backend says (or if it cannot be reached), this device is signed out.
        StartCoroutine(broadcaster.PostReturn(sign_out_url, credentials, _ => ShowSignIn(), _ => ShowSignIn()));
    }

    private static void ShowSignIn()
    {
        CredentialStore.ForgetSession();
        SceneTracker.instance?.Set(false);
        SceneManager.LoadScene(SceneNames.Menu);
    }

    private void SetUploading(bool running)
    {
        isUploading = running;
        if (pictureButton is not null) pictureButton.interactable = !running;
    }

    private static JSONNode ReplyCode(string text)
    {
        try { return JSON.Parse(text)["code"]; }
        catch (JSONParseException) { return JSON.Parse("null"); }
    }

    /// <summary>Names and addresses are the learner's text, shown as written, never as markup.</summary>
    private static void SetText(Label? label, string text)
    {
        if (label is null) return;
        label.richText = false;
        label.text = text;
    }

    private static Authenticator.Authentication? Credentials() => Authenticator.TryGetAuthentication("the profile request is skipped");
}
