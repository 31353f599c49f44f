/*
 * Shows what the learner has earned from referrals and lets them save a card and ask for a
 * withdrawal. Enabling the component opens the revenue tab; switching tabs swaps the panels,
 * repaints the headers and posts to fetch_user_revenue again, with TabRevenue and TabWallet
 * reading different parts of the reply. Requests run as coroutines through BroadCaster, so fields
 * and labels change only when a reply arrives. TabWallet stores the withdrawable balance that
 * RequestWithdraw checks, and a successful withdrawal or card save calls TabWallet again so the
 * wallet shows the backend's figures.
 */
using System.Globalization;
using Verbora.App.Account;
using Verbora.App.Shell;
using Verbora.Engine;
using Verbora.Engine.Json;
using Verbora.Engine.UI;

namespace Verbora.App.Referral;

/// <summary>
/// The referral revenue screen with two tabs over one backend call: the revenue tab (invite code, counters, total
/// revenue, the chart) and the wallet tab (held and withdrawable balances, the card, withdrawal requests).
/// Amounts are 64-bit rials throughout.
/// </summary>
public sealed class Revenue : InviteCodeSharer
{
    public const string FailedNotice = "مشکلی پیش اومد.";
    public const string NothingToWithdrawNotice = "موجودی برای درخواست برداشت کافی نیست.";
    public const string WithdrawRequestedNotice = "درخواست برداشت شما ثبت شد.";
    public const string WithdrawInsufficientNotice = "موجودی شما برای ثبت درخواست برداشت کافی نیست!";
    public const string NoCardNotice = "لطفا اطلاعات حساب خود را وارد کنید";
    public const string EmptyCardNotice = "شماره کارت نمیتونه خالی باشه.";
    public const string CardSavedNotice = "ثبت شد.";
    public const string CardFailedNotice = "مشکلی پیش اومده.";
    /// <summary>
    /// Ends in a line break, so the amount appended to it lands on a second line.
    /// </summary>
    public const string WithdrawCaption = "درخواست مبلغ قابل برداشت فعلی \n";
    public const string Rial = " ریال";

    /// <summary>
    /// The body of the card request: the credentials again, with the card beside them, since
    /// PostReturn takes a single object.
    /// </summary>
    public sealed class AddCardDetails { public string? uid, token, card; }

    public static Revenue? instance;

    public string fetch_user_revenue = "", request_withdraw = "", add_card_details = "";
    public GameObject? revenue_panel, wallet_panel;
    public Label? tab_revenue_txt, tab_wallet_txt;
    public Image? revenue_tab, wallet_tab;
    public Color white, gray, full, fade;
    public Label? invite_code, invitersCount, totalBuyers, totalBuys, totalRevenue;
    public RevenueChart? chart;
    public Label? balance, withdrawable_balance, cardDetails;
    public Button? withdraw;
    public GameObject? addCard, editCard;
    public InputField? cardDetailInput;

    /// <summary>The share, Telegram, Instagram and copy controls of the code; unusable until it arrives.</summary>
    public List<Button> shareActions = new();

    /// <summary>
    /// Feeds SharedCode, so after changing it call UpdateShareControls or the buttons keep their
    /// previous state.
    /// </summary>
    public string inviteCode = "";
    public long _balance_;
    /// <summary>
    /// Zero until a wallet reply arrives, so RequestWithdraw refuses before the wallet has been
    /// loaded once.
    /// </summary>
    public long _withdrawable_balance;

    protected override string SharedCode => inviteCode;

    protected override IEnumerable<Button> ShareControls => shareActions;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Clears the reference only if it still points here, so destroying an older screen does
        // not unset a newer one.
        if (instance == this) instance = null;
    }

    protected override void OnEnable()
    {
        // Runs before the request: on first opening the buttons go dead, while on reopening a code
        // from an earlier reply keeps them usable.
        UpdateShareControls();
        ActivateTabRevenue();
    }

    /// <summary>The amount with "," between groups of three digits, culture-independent.</summary>
    public static string FormatPrice(long price) => price.ToString("N0", CultureInfo.InvariantCulture);

    public void ActivateTabRevenue()
    {
        revenue_panel?.SetActive(true);
        wallet_panel?.SetActive(false);
        Paint(tab_revenue_txt, white, tab_wallet_txt, gray, revenue_tab, full, wallet_tab, fade);
        TabRevenue();
    }

    public void ActivateTabWallet()
    {
        revenue_panel?.SetActive(false);
        wallet_panel?.SetActive(true);
        Paint(tab_revenue_txt, gray, tab_wallet_txt, white, revenue_tab, fade, wallet_tab, full);
        TabWallet();
    }

    public void TabRevenue()
    {
        // Empties the chart at once, so an old line is not shown while the request runs or after
        // it fails.
        chart?.ClearData();
        Post(fetch_user_revenue, reply =>
        {
            // Returns before anything is assigned, so a failed reply leaves the earlier code and
            // counters in place.
            if (!reply["code"].IsNumberEqual(200))
            {
                Pops.instance?.Pop(FailedNotice, Pops.PopType.Error);
                return;
            }
            inviteCode = reply["user"]["invite-code"].Value;
            SetText(invite_code, inviteCode);
            // Has to follow the assignment of inviteCode, because it reads the code through
            // SharedCode.
            UpdateShareControls();
            var wallet = reply["wallet"];
            SetText(invitersCount, wallet["total-invites"].Value);
            SetText(totalBuyers, wallet["buyer-counts"].Value);
            SetText(totalBuys, wallet["buy-counts"].Value);
            SetText(totalRevenue, FormatPrice(wallet["total-balance"].AsLong));
            // Checked only after the labels are filled, so a screen without a chart still shows
            // its figures.
            if (chart is null) return;
            // Cleared a second time because quick tab switches can leave two requests in flight;
            // the later reply would otherwise append its points to those of the first.
            chart.ClearData();
            foreach (var label in reply["chart"]["labels"].Children) chart.AddXAxisCategory(label.Value);
            foreach (var value in reply["chart"]["values"].Children) chart.AddValue(value.AsDouble);
            chart.ResetAnimation();
            chart.ResumeAnimation();
        });
    }

    public void TabWallet()
    {
        Post(fetch_user_revenue, reply =>
        {
            if (!reply["code"].IsNumberEqual(200))
            {
                Pops.instance?.Pop(FailedNotice, Pops.PopType.Error);
                return;
            }
            var wallet = reply["wallet"];
            _balance_ = wallet["held-balance"].AsLong;
            _withdrawable_balance = wallet["withdrawable-balance"].AsLong;
            SetText(balance, FormatPrice(_balance_));
            // For 1500000 the second line reads 1,500,000 followed by the currency word.
            SetText(withdrawable_balance, WithdrawCaption + FormatPrice(_withdrawable_balance) + Rial);
            // The same condition as the guard in RequestWithdraw; keep the two in step.
            if (withdraw is not null) withdraw.interactable = _withdrawable_balance > 0;
            // A reply without "card" has no card on record, like the empty text.
            var card = wallet["card"].Value;
            var hasCard = card.Length > 0;
            SetText(cardDetails, card);
            // Exactly one of the two controls is on: add when the card text is empty, edit
            // otherwise.
            addCard?.SetActive(!hasCard);
            editCard?.SetActive(hasCard);
        });
    }

    public void RequestWithdraw()
    {
        // Tests the balance from the last wallet reply, which may be out of date by now, so the
        // backend's own 410 refusal is still handled below.
        if (_withdrawable_balance <= 0)
        {
            Pops.instance?.Pop(NothingToWithdrawNotice, Pops.PopType.Error);
            return;
        }
        // The body holds only the credentials; no amount is sent.
        Post(request_withdraw, reply =>
        {
            if (reply["code"].IsNumberEqual(200))
            {
                Pops.instance?.Pop(WithdrawRequestedNotice, Pops.PopType.Normal);
                TabWallet();
            }
            else if (reply["code"].IsNumberEqual(410)) Pops.instance?.Pop(WithdrawInsufficientNotice, Pops.PopType.Error);
            else if (reply["code"].IsNumberEqual(400)) Pops.instance?.Pop(NoCardNotice, Pops.PopType.Error);
        });
    }

    public void AddCard()
    {
        var typed = cardDetailInput?.text ?? "";
        if (typed.Length == 0)
        {
            Pops.instance?.Pop(EmptyCardNotice, Pops.PopType.Error);
            return;
        }
        // Does not go through Post, which can send nothing but the credentials. Without
        // credentials or a broadcaster it ends silently and the typed text stays in the field.
        if (Credentials() is not { } c || BroadCaster.instance is not { } broadcaster) return;
        StartCoroutine(broadcaster.PostReturn(add_card_details, new AddCardDetails { uid = c.uid, token = c.token, card = typed }, reply =>
        {
            if (reply["code"].IsNumberEqual(200))
            {
                Pops.instance?.Pop(CardSavedNotice, Pops.PopType.Normal);
                TabWallet();
            }
            else Pops.instance?.Pop(CardFailedNotice, Pops.PopType.Error);
        }));
    }

    public void OpenURL(string url) => Services.UrlOpener.Open(url);

    /// <summary>
    /// Sends the credentials as the whole body and hands the reply to onReply. When credentials or
    /// broadcaster are missing it returns without calling onReply, so callers must not rely on the
    /// callback for cleanup.
    /// </summary>
    private void Post(string path, Action<JSONNode> onReply)
    {
        if (Credentials() is not { } credentials || BroadCaster.instance is not { } broadcaster) return;
        StartCoroutine(broadcaster.PostReturn(path, credentials, onReply));
    }

    /// <summary>
    /// Takes text and colour in pairs, revenue before wallet, then the two tab backgrounds in the
    /// same order; the colours are easy to swap by mistake because they share a type.
    /// </summary>
    private static void Paint(Label? revenueText, Color revenueColor, Label? walletText, Color walletColor,
        Image? revenueTab, Color revenueBackground, Image? walletTab, Color walletBackground)
    {
        if (revenueText is not null) revenueText.color = revenueColor;
        if (walletText is not null) walletText.color = walletColor;
        if (revenueTab is not null) revenueTab.color = revenueBackground;
        if (walletTab is not null) walletTab.color = walletBackground;
    }

    private static void SetText(Label? label, string text)
    {
        if (label is null) return;
        // Rich text is off so that markup characters in a backend value or card text appear
        // literally instead of restyling the label.
        label.richText = false;
        label.text = text;
    }

    /// <summary>
    /// A null result makes Post and AddCard skip their request.
    /// </summary>
    private static Authenticator.Authentication? Credentials() => Authenticator.TryGetAuthentication("the revenue request is skipped");
}
