/*
 * Checks the profile screen by acting on a running app and reading what it then shows.
 * ProfileTests runs against the real backend of BackendFixture, ProfileUploadFailureTests against
 * a FakeBackend whose status and body the test sets, and PictureEncodingTests calls the encoder
 * alone on a file. In the first two a SectionRun holds the app, and replies reach the screen as
 * its host steps, so a test acts, waits with Expect and only then asserts. Credentials have to be
 * stored before the profile is opened. Pictures are written under random names in the temp folder
 * and deleted in Dispose.
 */
using SkiaSharp;
using Verbora.App.Account;
using Verbora.App.Home;
using Verbora.App.Referral;
using Verbora.App.Scenes;
using Verbora.App.Shell;
using Verbora.App.Tests.Support;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Tests.Account;

/// <summary>The profile screen against the real backend: the account's fields, the e-mail set once, the address,
/// the picture upload and sign-out.</summary>
public sealed class ProfileTests : IClassFixture<BackendFixture>, IDisposable
{
    /// <summary>
    /// Shared by the tests of this class through the fixture, so accounts of earlier tests are
    /// still in it; OpenProfile therefore registers a new number each time.
    /// </summary>
    private readonly BackendFixture _backend;
    private readonly SectionRun _run;
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives each case a folder
    /// of its own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "verbora-pictures-" + Guid.NewGuid().ToString("N"));

    public ProfileTests(BackendFixture backend)
    {
        _backend = backend;
        _run = new SectionRun(backend.Server.Address);
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        _run.Dispose();
        AppSession.TryDelete(_folder);
    }

    private Engine.Hosting.HeadlessHost Host => _run.App.Host;

    /// <summary>
    /// Registers a new account straight on the backend, stores its credentials and only then opens
    /// the screen, which loads the account they name. It returns once the header shows the name, so
    /// callers can rely on the account's fields having arrived.
    /// </summary>
    private Profile OpenProfile(string name, out string phone)
    {
        phone = Learners.NewNumber();
        var (uid, token) = Learners.Register(_backend.Server, phone, name);
        Learners.Store(uid, token);
        var profile = _run.Open<Profile>();
        Host.Expect(() => profile.fullname_top!.text == name, "the account on the profile screen");
        return profile;
    }

    [Fact]
    public void The_email_is_checked_trimmed_sent_trimmed_and_then_cannot_be_changed()
    {
        // The wait inside OpenProfile already shows that the tags come back from the backend
        // unchanged; the richText check shows that they are drawn as plain characters.
        var profile = OpenProfile("<b>سارا</b>", out var phone);
        // A name is the learner's text, never markup.
        Assert.False(profile.fullname!.richText);
        Assert.Equal(phone, profile.phone_number!.text);
        Assert.True(profile.emailChange!.interactable);

        // Assigning the text does not count on any change event, so CheckEmail is called by hand.
        // This value has no dot after the @ and must keep the submit button off.
        profile.emailInput!.text = "sara@example";
        profile.CheckEmail();
        Assert.False(profile.emailSubmit!.interactable);
        // The spaces around it must not make the address invalid, and the stored value awaited
        // below has lost them.
        profile.emailInput.text = " sara@example.com ";
        profile.CheckEmail();
        Assert.True(profile.emailSubmit.interactable);

        profile.SetEmail();
        Host.Expect(() => profile.email!.text == "sara@example.com", "the stored e-mail");
        Assert.Contains(Profile.SavedNotice, _run.Notices());
        // An e-mail can be set once: the button was usable before the save and is locked after it.
        Assert.False(profile.emailChange.interactable);
        Assert.Equal("sara@example.com", profile.email_top!.text);
    }

    [Fact]
    public void A_blank_address_is_refused_here_and_a_real_one_is_stored()
    {
        var profile = OpenProfile("علی", out _);
        // Three spaces are not an empty string, so a check for length alone would let them
        // through.
        profile.addressInput!.text = "   ";
        profile.SetAddress();
        // Five frames pass before the check, so a further notice raised in them would break the
        // exact one-item list.
        Host.Step(5);
        Assert.Equal([Profile.EmptyAddressNotice], _run.Notices());

        profile.addressInput.text = "تهران، خیابان آزادی";
        profile.SetAddress();
        Host.Expect(() => profile.address!.text == "تهران، خیابان آزادی", "the stored address");
    }

    [Fact]
    public void A_picked_picture_is_uploaded_scaled_with_the_button_held_and_shows_on_home_and_profile()
    {
        var profile = OpenProfile("مینا", out _);
        // The picker hands over whatever Next holds, so it must be set before PickImage. The
        // larger side, 4000, comes down to 2048, a factor of 0.512, which makes the height 3000 *
        // 0.512 = 1536.
        _run.Pictures.Next = WritePicture("big.png", 4000, 3000);
        profile.PickImage();
        Assert.Equal([Profile.PickerTitle], _run.Pictures.Titles);
        // No frame has run since PickImage, so the upload state and the locked button must be set
        // within that call, leaving no gap for a second pick.
        Assert.True(profile.isUploading);
        Assert.False(profile.pictureButton!.interactable);

        Host.Expect(() => !profile.isUploading, "the upload's end");
        Assert.True(profile.pictureButton.interactable);
        Assert.Empty(_run.Notices());
        // The textures are awaited separately because the end of the upload does not by itself
        // mean that both screens have the picture.
        Host.Expect(() => profile.profile!.texture is not null && MainMenu.instance!.profile!.texture is not null, "the new picture on both screens");
        // Decoding the bytes behind the texture gives the size of the picture itself, not the size
        // it is drawn at.
        var shown = SKBitmap.Decode(profile.profile!.texture!.encoded);
        Assert.Equal((2048, 1536), (shown.Width, shown.Height));
    }

    [Fact]
    public void A_file_that_is_not_a_picture_is_not_uploaded_and_a_cancelled_pick_does_nothing()
    {
        var profile = OpenProfile("رضا", out _);
        // The name ends in .png but the content is text, so only reading the file can reveal that
        // it is no picture.
        var text = Path.Combine(_folder, "notes.png");
        File.WriteAllText(text, "not a picture");
        _run.Pictures.Next = text;
        profile.PickImage();
        Host.Expect(() => !profile.isUploading, "the encoding's end");
        Assert.Contains(_run.App.Log, l => l == "Failed to load image.");

        // Null is what the picker gives when the learner backs out. The log line is expected with
        // no frame in between, so the callback runs inside PickImage.
        _run.Pictures.Next = null;
        profile.PickImage();
        Assert.Contains(_run.App.Log, l => l == "GALLERY CALLBACK: NULL");
        Assert.False(profile.isUploading);
        // Covers both halves of the test: neither the unreadable file nor the cancelled pick shows
        // the learner a notice.
        Assert.Empty(_run.Notices());
    }

    [Fact]
    public void The_header_keeps_the_name_the_email_and_the_picture_button_apart()
    {
        var profile = OpenProfile("پریسا", out _);
        // Rectangles are only current after a layout pass, so it is forced before they are read.
        UISystem.LayoutIfNeeded();
        var name = profile.fullname_top!.transform.worldRect;
        var mail = profile.email_top!.transform.worldRect;
        var button = profile.pictureButton!.transform.worldRect;
        Assert.False(mail.Overlaps(button), $"e-mail {mail} under the picture button {button}");
        Assert.False(name.Overlaps(mail), $"name {name} over the e-mail {mail}");
    }

    [Fact]
    public void A_long_address_is_clipped_on_the_card_above_its_form()
    {
        var phone = Learners.NewNumber();
        var (uid, token) = Learners.Register(_backend.Server, phone, "آرش");
        // Nineteen repeats give roughly 470 characters, far more than the card can show. The
        // trailing space is trimmed because the text on the screen is compared exactly.
        var address = string.Concat(Enumerable.Repeat("خیابان آزادی کوچه‌ی بهار ", 19)).Trim();
        // The address goes to the backend directly and before the screen opens, so the profile
        // gets it by loading the account and not through its own form.
        Assert.Equal(200, Learners.Post(_backend.Server, AppConfig.ProfileAddressPath, new { uid, token, address }).GetProperty("code").GetInt32());
        Learners.Store(uid, token);
        var profile = _run.Open<Profile>();
        Host.Expect(() => profile.address!.text == address, "the address on the profile screen");

        UISystem.LayoutIfNeeded();
        // Takes the nearest mask above the label; its canvasRect is the area where the text can be
        // seen, however tall the label grows.
        var clip = profile.address!.GetComponentInParent<RectMask2D>();
        Assert.NotNull(clip);
        // The card is found as the third parent of the label, so adding or removing a level in
        // that hierarchy changes what is measured here.
        var card = profile.address.transform.parent!.parent!.parent!.worldRect;
        var shown = clip!.canvasRect;
        Assert.True(shown.xMin >= card.xMin && shown.xMax <= card.xMax, $"address area {shown} beside the card {card}");
        Assert.False(shown.Overlaps(profile.addressInput!.transform.worldRect), "the address runs over its form");
    }

    [Fact]
    public void The_revenue_button_shows_the_revenue_screen_over_the_profile()
    {
        var profile = OpenProfile("پریا", out _);
        // Inactive objects are included because the revenue screen is still closed at this point.
        var revenue = GameObject.FindFirstObjectByType<Revenue>(includeInactive: true)!;
        Host.Click(profile.GetComponentsInChildren<Button>(true).First(b => b.name == "Revenue").gameObject);
        Host.Step();
        Assert.True(revenue.gameObject.activeInHierarchy);
        // What a click in the middle of the window reaches is the revenue screen, not the profile under it.
        var middle = new System.Numerics.Vector2(Screen.width / 2f, Screen.height / 2f);
        var top = EventSystem.current.RaycastAll(middle).First().gameObject!;
        Assert.True(IsWithin(top, revenue.gameObject), $"a click in the middle reached {top.name}");
    }

    /// <summary>
    /// Walks from the object up through its parents, itself included. A raycast usually hits a
    /// child such as a label or background, so comparing with the screen's root alone would fail.
    /// </summary>
    private static bool IsWithin(GameObject go, GameObject root)
    {
        for (var t = go.transform; t is not null; t = t.parent)
            if (t.gameObject == root) return true;
        return false;
    }

    [Fact]
    public void Sign_out_ends_the_session_and_shows_the_sign_in_form()
    {
        var profile = OpenProfile("نیما", out _);
        // Read before signing out, since sign-out removes the stored token and the last check
        // needs the old pair.
        CredentialStore.TryRead("test", out var uid, out var token);
        profile.SignOut();
        Host.Expect(() => GameObject.FindFirstObjectByType<Authenticator>()?.loginPanel?.activeInHierarchy == true, "the sign-in form");
        Assert.True(CredentialStore.TokenMissing);
        Assert.Equal("", PlayerPrefs.GetString(PrefKeys.Cid));
        // Sending the old pair again must give 403, which shows that the session ended on the
        // backend and not just on this device.
        Assert.Equal(403, Learners.Post(_backend.Server, AppConfig.ProfileFetchPath, new { uid, token }).GetProperty("code").GetInt32());
    }

    /// <summary>
    /// Writes a plain PNG of the given size into the test's folder. The canvas is disposed before
    /// the bitmap is encoded, so the drawing is finished by then.
    /// </summary>
    private string WritePicture(string name, int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        using (var canvas = new SKCanvas(bitmap)) canvas.Clear(SKColors.Teal);
        var path = Path.Combine(_folder, name);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
        return path;
    }
}

/// <summary>The upload against a backend that answers with chosen replies, and the permission choice.</summary>
public sealed class ProfileUploadFailureTests : IDisposable
{
    private readonly FakeBackend _fake = new();
    private readonly SectionRun _run;
    private readonly string _picture = Path.Combine(Path.GetTempPath(), "verbora-upload-" + Guid.NewGuid().ToString("N") + ".png");

    public ProfileUploadFailureTests()
    {
        // Carries the code and version that the authorization check reads. The failure test
        // replaces it only after the profile is open, and the success test leaves it, so the
        // upload there is answered with code 200.
        _fake.Body = "{\"code\":200,\"version\":\"1.0.0\"}";
        _run = new SectionRun(_fake.Address);
        Learners.Store("1", "token");
        using var bitmap = new SKBitmap(40, 30);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(_picture, data.ToArray());
    }

    public void Dispose()
    {
        // The app is stopped before the server it talks to.
        _run.Dispose();
        _fake.Dispose();
        File.Delete(_picture);
    }

    /// <summary>
    /// Each row breaks one layer: a refusal code inside an HTTP 200, a body that cannot be parsed,
    /// and an HTTP 500 whose body claims success. All three must end in the same notice with the
    /// button usable again.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"code\":422,\"respond\":\"x\"}")]
    [InlineData(200, "not json")]
    [InlineData(500, "{\"code\":200}")]
    public void An_upload_refused_or_failed_shows_the_upload_notice(int status, string body)
    {
        var profile = _run.Open<Profile>();
        _fake.Status = status;
        _fake.Body = body;
        _run.App.Host.Step();
        // Passes the file in directly, leaving out the picker and the permission step.
        profile.UploadPicked(_picture);
        _run.App.Host.Expect(() => !profile.isUploading, "the upload's end");
        Assert.Contains(Profile.UploadFailedNotice, _run.Notices());
        Assert.True(profile.pictureButton!.interactable);
    }

    [Fact]
    public void The_upload_sends_jpeg_in_base64_under_the_credentials()
    {
        var profile = _run.Open<Profile>();
        profile.UploadPicked(_picture);
        _run.App.Host.Expect(() => !profile.isUploading, "the upload's end");
        // Single also fails on a second request to this path, so the picture must be sent exactly
        // once.
        var (_, body) = Assert.Single(_fake.Received(), r => r.Path == AppConfig.ProfilePicturePath);
        var sent = System.Text.Json.JsonDocument.Parse(body).RootElement;
        Assert.Equal(["uid", "token", "imageBase64"], sent.EnumerateObject().Select(p => p.Name));
        var jpeg = Convert.FromBase64String(sent.GetProperty("imageBase64").GetString()!);
        // FF D8 are the first two bytes of any JPEG. The picked file is a PNG, so they show that
        // it was encoded anew.
        Assert.Equal((byte)0xFF, jpeg[0]);
        Assert.Equal((byte)0xD8, jpeg[1]);
        Assert.Empty(_run.Notices());
    }

    /// <summary>
    /// Up to level 32 the storage permission is asked for, from 33 on the images permission. The
    /// last two rows grant the one belonging to the other range, and that is enough for nothing to
    /// be asked.
    /// </summary>
    [Theory]
    [InlineData(32, "", Profile.ReadExternalStorage)]
    [InlineData(33, "", Profile.ReadMediaImages)]
    [InlineData(34, Profile.ReadExternalStorage, null)]
    [InlineData(30, Profile.ReadMediaImages, null)]
    public void The_permission_asked_for_follows_the_sdk_level(int sdk, string granted, string? requested)
    {
        var profile = _run.Open<Profile>();
        _run.Permissions.SdkLevel = sdk;
        if (granted.Length > 0) _run.Permissions.Granted.Add(granted);
        profile.RequestGalleryPermission();
        Assert.Equal(requested is null ? [] : [requested], _run.Permissions.Requested);
    }
}

/// <summary>The picture as the app encodes it for the upload, before the backend sees it.</summary>
public sealed class PictureEncodingTests : IDisposable
{
    private readonly string _path = Path.Combine(Path.GetTempPath(), "verbora-encode-" + Guid.NewGuid().ToString("N") + ".png");

    public void Dispose() => File.Delete(_path);

    /// <summary>
    /// In the second row the height is the larger side: 1000 * 2048 / 3000 = 682.67, rounded to
    /// 683. The third row is already within the limit and must not be enlarged.
    /// </summary>
    [Theory]
    [InlineData(4000, 3000, 2048, 1536)]
    [InlineData(1000, 3000, 683, 2048)]
    [InlineData(300, 200, 300, 200)]
    public void The_larger_side_is_at_most_2048_and_the_bytes_are_jpeg_in_base64(int width, int height, int expectedWidth, int expectedHeight)
    {
        using (var bitmap = new SKBitmap(width, height))
        using (var data = bitmap.Encode(SKEncodedImageFormat.Png, 100))
            File.WriteAllBytes(_path, data.ToArray());

        var base64 = PictureFiles.EncodeForUpload(_path)!;
        Assert.DoesNotContain('\n', base64);
        // The codec reads format and size from the bytes themselves, so a wrong encoding cannot
        // pass on the strength of a name.
        using var codec = SKCodec.Create(new MemoryStream(Convert.FromBase64String(base64)));
        Assert.Equal(SKEncodedImageFormat.Jpeg, codec.EncodedFormat);
        Assert.Equal((expectedWidth, expectedHeight), (codec.Info.Width, codec.Info.Height));
    }
}
