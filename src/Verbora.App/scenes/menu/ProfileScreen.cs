/*
 * Builds the profile section once, as a hidden panel, and wires its widgets to a Profile component
 * on the panel's root. Build creates that component first, and the header and account builders
 * then store their labels, inputs and buttons in its fields, so it must exist before they run. The
 * referral card has a ShareRefPanel component of its own. No account data is filled in here: value
 * labels start empty, and presses are passed to methods of the two components.
 */
using System.Numerics;
using Verbora.App.Account;
using Verbora.App.Referral;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Scenes.Menu;

/// <summary>The profile section over the home: picture and name, the account's fields with the e-mail and address
/// forms, the invite code with its sharing actions, the way to the revenue screen, and sign-out.</summary>
public static class ProfileScreen
{
    private const float RowHeight = 76;
    // Room for two lines of a long address.
    private const float AddressHeight = 112;

    /// <summary>Builds the section (hidden) under <paramref name="canvas"/>; <paramref name="revenue"/> is the revenue section it opens.</summary>
    public static GameObject Build(RectTransform canvas, GameObject revenue)
    {
        var panel = Section.Build(canvas, "Profile", "پروفایل", out var body);
        var profile = panel.AddComponent<Profile>(p =>
        {
            // This callback sets only the paths. Labels, inputs and buttons are assigned by the
            // builders below, so code that runs inside AddComponent can't count on them yet.
            p.fetch_profile_url = AppConfig.ProfileFetchPath;
            p.set_email_profile = AppConfig.ProfileEmailPath;
            p.set_address_profile = AppConfig.ProfileAddressPath;
            p.profile_upload_url = AppConfig.ProfilePicturePath;
            p.sign_out_url = AppConfig.SignOutPath;
        });

        // The tops are kept by hand: the header ends at 30 + 260 = 290 and the account card starts
        // at 320; that one ends at 1010, the referral card runs from 1040 to 1340, and the revenue
        // button starts at 1370. A change to one height means shifting what follows.
        BuildHeaderCard(body, profile);
        BuildFieldsCard(body, profile);
        BuildReferralCard(body, panel);

        var toRevenue = Ui.Button(body, "Revenue", "درآمد از معرفی و کیف پول", Theme.Primary, Theme.OnPrimary, () => revenue.SetActive(true));
        toRevenue.transform.TopBand(1370, 120, Theme.CardMargin);
        var signOut = Ui.Button(body, "SignOut", "خروج از حساب", Theme.Surface, Theme.Error, profile.SignOut);
        signOut.transform.TopBand(1510, 110, Theme.CardMargin);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The avatar covers 40 to 230 units from the card's right edge and the texts start at 260,
    /// leaving a gap of 30. From the top, the name takes 30 to 94, the e-mail 98 to 142, and the
    /// button starts at 260 - 26 - 80 = 154.
    /// </summary>
    private static void BuildHeaderCard(RectTransform body, Profile profile)
    {
        var card = Cards.Placed(body, "Header", 30, 260);
        var frame = Ui.Panel(card, "Avatar", Theme.Field, 60);
        frame.raycastTarget = false;
        frame.transform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(190, 190));
        var person = Ui.Panel(frame.transform, "Person", Color.Hex("#C7D2FE"));
        person.sprite = AppArt.Person;
        person.raycastTarget = false;
        person.transform.Stretch();
        // Lies over the person drawing but starts fully transparent, so the drawing shows until
        // this image is given a visible colour.
        profile.profile = new GameObject("Picture", frame.transform).AddComponent<RawImage>(r => { r.raycastTarget = false; r.color = Color.clear; });
        profile.profile.transform.Stretch();

        profile.fullname_top = Ui.Text(card, "FullNameTop", "", 48, Theme.Text, bold: true);
        profile.fullname_top.wrap = false;
        profile.fullname_top.transform.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-260, -30), new Vector2(660, 64));
        profile.email_top = Ui.Text(card, "EmailTop", "", 32, Theme.TextMuted);
        profile.email_top.wrap = false;
        profile.email_top.transform.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-260, -98), new Vector2(660, 44));
        profile.pictureButton = Ui.Button(card, "PickPicture", "تغییر تصویر", Theme.Field, Theme.Primary, profile.PickImage, radius: 30);
        profile.pictureButton.transform.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-260, 26), new Vector2(300, 80));
    }

    /// <summary>
    /// The column holds three rows of 76, the e-mail form of 110, the address row of 112 and the
    /// address form of 110. With the e-mail form open that makes 560, plus five gaps of 10 and 36
    /// of padding at each end: 682 of the card's 690. Another row needs a taller card.
    /// </summary>
    private static void BuildFieldsCard(RectTransform body, Profile profile)
    {
        var card = Cards.Placed(body, "Account", 320, 690);
        card.gameObject.AddComponent<MoveAboveKeyboard>();
        Ui.Column(card.gameObject, spacing: 10, padding: 36);
        profile.fullname = Row(card, "Name", "نام");
        profile.phone_number = Row(card, "Phone", "موبایل");
        profile.email = Row(card, "Email", "ایمیل");

        var emailForm = Ui.Node(card, "EmailForm").Height(110);
        var emailInput = Ui.Field(emailForm.transform, "EmailInput", "ایمیل خود را وارد کنید", InputField.ContentType.EmailAddress);
        emailInput.transform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(640, 104));
        // The new text is dropped here, so CheckEmail has to read it from the input, which is
        // assigned next.
        emailInput.onValueChanged.AddListener(_ => profile.CheckEmail());
        profile.emailInput = emailInput;
        profile.emailSubmit = Ui.Button(emailForm.transform, "EmailSubmit", "ثبت", Theme.Primary, Theme.OnPrimary, profile.SetEmail, radius: 28);
        profile.emailSubmit.transform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(240, 104));
        emailForm.SetActive(false);
        emailForm.AddComponent<Shell.ClosesOnBack>();
        profile.emailForm = emailForm;
        // Usable only while no e-mail is on record; opens the form.
        profile.emailChange = Ui.Link(profile.email!.transform.parent!.parent!, "EmailChange", "افزودن ایمیل", () =>
        {
            emailForm.SetActive(true);
            // Selected through the event system, so pressing another field ends this one's editing.
            EventSystem.current.SetSelectedGameObject(emailInput.gameObject);
        });
        // The link's parent is the row, two levels above the value label; inside the clip it would
        // be cut to the value's area.
        profile.emailChange.transform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(240, RowHeight));
        // Nothing in this builder enables the link again; that is left to Profile.
        profile.emailChange.interactable = false;

        profile.address = Row(card, "Address", "آدرس", AddressHeight);
        profile.address.wrap = true;
        var addressForm = Ui.Node(card, "AddressForm").Height(110);
        var addressInput = Ui.Field(addressForm.transform, "AddressInput", "آدرس جدید");
        addressInput.transform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(640, 104));
        profile.addressInput = addressInput;
        profile.addressSubmit = Ui.Button(addressForm.transform, "AddressSubmit", "ثبت آدرس", Theme.Primary, Theme.OnPrimary, profile.SetAddress, radius: 28);
        profile.addressSubmit.transform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(240, 104));
    }

    /// <summary>A caption on the right and its value beside it, clipped to its place (a long address or e-mail
    /// stays on the card); returns the value's label.</summary>
    private static Label Row(RectTransform card, string name, string caption, float height = RowHeight)
    {
        // The caption takes the first 170 units from the right and the clip runs from 180 to 740.
        // The value label stretches over the clip, so the mask decides where long text ends.
        var row = Ui.Node(card, name).Height(height);
        Ui.Text(row.transform, "Caption", caption, 32, Theme.TextMuted)
            .transform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(170, RowHeight));
        var clip = Ui.Node(row.transform, "Clip");
        clip.transform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-180, 0), new Vector2(560, height));
        clip.AddComponent<RectMask2D>();
        var value = Ui.Text(clip.transform, "Value", "", 36, Theme.Text, bold: true);
        value.wrap = false;
        // Tags inside a name or an address are shown as plain characters and can't restyle the
        // label.
        value.richText = false;
        value.transform.Stretch();
        return value;
    }

    private static void BuildReferralCard(RectTransform body, GameObject panel)
    {
        var card = Cards.Placed(body, "Referral", 1040, 300);
        var share = card.gameObject.AddComponent<ShareRefPanel>(s => s.fetchrefcode_url = AppConfig.ReferralCodePath);
        Ui.Text(card, "Caption", "کد دعوت تو", 34, Theme.TextMuted)
            .transform.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-44, -30), new Vector2(400, 56));
        share.txtRefcode = Ui.Text(card, "Code", "", 56, Theme.Primary, TextAnchor.MiddleLeft, bold: true);
        share.txtRefcode.rightToLeft = false;
        share.txtRefcode.transform.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(44, -20), new Vector2(420, 80));
        ShareButtons.Build(card, share.actions, share.Share, share.ShareToTelegram, share.ShareToInstagram, share.CopyToClipboard, top: 130);
    }
}
