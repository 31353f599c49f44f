/*
 * Builds the referral revenue section as a hidden panel whose root carries a Revenue component.
 * Build gives that component its paths and colours, then the tab buttons, then the two tab panels,
 * whose builders store labels, buttons and forms in its fields. Presses go to Revenue's methods,
 * apart from the card's edit button, which swaps two objects right here. Both tab panels occupy
 * the same area and are left active, so choosing the visible one is up to Revenue's tab methods.
 */
using System.Numerics;
using Verbora.App.Referral;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Scenes.Menu;

/// <summary>The referral revenue section: two tabs, revenue (code, counters, total, chart) and wallet (balances,
/// withdrawal, bank card).</summary>
public static class RevenueScreen
{
    /// <summary>
    /// Build hands these two colours to Revenue, and Tab paints new tabs with the idle one, so a
    /// tab looks the same when built as when Revenue applies its fade colour.
    /// </summary>
    private static readonly Color TabActive = Theme.Primary;
    private static readonly Color TabIdle = Theme.Field;

    /// <summary>Builds the section (hidden) under <paramref name="canvas"/> and returns its root.</summary>
    public static GameObject Build(RectTransform canvas)
    {
        var panel = Section.Build(canvas, "Revenue", "درآمد از معرفی", out var body);
        var revenue = panel.AddComponent<Revenue>(r =>
        {
            r.fetch_user_revenue = AppConfig.RevenuePath;
            r.request_withdraw = AppConfig.WithdrawPath;
            r.add_card_details = AppConfig.CardPath;
            // The field names are not literal colours: white holds the theme's on-primary colour,
            // and gray holds the muted one that tab labels are built with.
            r.white = Theme.OnPrimary;
            r.gray = Theme.TextMuted;
            r.full = TabActive;
            r.fade = TabIdle;
        });

        var tabs = Ui.Node(body, "Tabs");
        tabs.transform.TopBand(30, 110, Theme.CardMargin);
        (revenue.revenue_tab, revenue.tab_revenue_txt) = Tab(tabs.transform, "RevenueTab", "درآمد", new Vector2(0.5f, 0), new Vector2(1, 1), revenue.ActivateTabRevenue);
        (revenue.wallet_tab, revenue.tab_wallet_txt) = Tab(tabs.transform, "WalletTab", "کیف پول", new Vector2(0, 0), new Vector2(0.5f, 1), revenue.ActivateTabWallet);

        revenue.revenue_panel = BuildRevenueTab(body, revenue);
        revenue.wallet_panel = BuildWalletTab(body, revenue);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The anchors give each tab half of the strip, revenue on the right and wallet on the left.
    /// The inset of 8 on both sides leaves 16 units between them. Both start in the idle look.
    /// </summary>
    private static (Image, Label) Tab(RectTransform tabs, string name, string text, Vector2 min, Vector2 max, Action onClick)
    {
        var image = Ui.Panel(tabs, name, TabIdle, 40);
        image.transform.anchorMin = min;
        image.transform.anchorMax = max;
        image.transform.offsetMin = new Vector2(8, 0);
        image.transform.offsetMax = new Vector2(-8, 0);
        Ui.Pressable(image, onClick);
        var label = Ui.Text(image.transform, "Label", text, 40, Theme.TextMuted, TextAnchor.MiddleCenter, bold: true);
        label.transform.Stretch();
        return (image, label);
    }

    private static GameObject BuildRevenueTab(RectTransform body, Revenue revenue)
    {
        // The tab strip ends at 30 + 110 = 140, so a top of 170 leaves a gap of 30. The wallet
        // panel uses the same value and must change with it.
        var tab = Ui.Fill(body, "RevenuePanel", top: 170);

        var code = Cards.Placed(tab.transform, "Code", 0, 280);
        Ui.Text(code, "Caption", "کد دعوت تو", 34, Theme.TextMuted)
            .transform.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-44, -26), new Vector2(400, 56));
        revenue.invite_code = Ui.Text(code, "InviteCode", "", 54, Theme.Primary, TextAnchor.MiddleLeft, bold: true);
        revenue.invite_code.rightToLeft = false;
        revenue.invite_code.transform.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(44, -16), new Vector2(420, 80));
        ShareButtons.Build(code, revenue.shareActions, revenue.Share, revenue.ShareToTelegram, revenue.ShareToInstagram, revenue.CopyToClipboard, top: 124);

        var stats = Cards.Placed(tab.transform, "Stats", 310, 380);
        // The thirds run from right to left. The f suffix matters: 2 / 3 in integers would be 0
        // and collapse the cells.
        revenue.invitersCount = Stat(stats, "Invites", "دعوت‌شده‌ها", new Vector2(2f / 3, 1), new Vector2(1, 1));
        revenue.totalBuyers = Stat(stats, "Buyers", "خریدارها", new Vector2(1f / 3, 1), new Vector2(2f / 3, 1));
        revenue.totalBuys = Stat(stats, "Buys", "خریدها", new Vector2(0, 1), new Vector2(1f / 3, 1));
        Ui.Text(stats, "TotalCaption", "درآمد کل (ریال)", 34, Theme.TextMuted)
            .transform.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-44, 110), new Vector2(500, 60));
        revenue.totalRevenue = Ui.Text(stats, "TotalRevenue", "0", 64, Theme.Success, TextAnchor.MiddleLeft, bold: true);
        revenue.totalRevenue.rightToLeft = false;
        revenue.totalRevenue.transform.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(44, 40), new Vector2(560, 100));

        var chartCard = Cards.Placed(tab.transform, "Chart", 720, 560);
        Ui.Text(chartCard, "Caption", "درآمد ماه‌های اخیر", 34, Theme.Text, bold: true)
            .transform.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-44, -24), new Vector2(600, 60));
        var area = Ui.Node(chartCard, "Area");
        // The band is as tall as a 900-unit-wide picture needs to keep its proportions. With a
        // height of 0.4 of the width it would be 360 tall, and the label row below would start at
        // 100 + 360 + 6 = 466. That row repeats the expression, so both must change together.
        // Starting with 900f keeps the division in floating point.
        area.transform.TopBand(100, 900f * ChartPicture.Height / ChartPicture.Width, 40);
        var picture = new GameObject("Picture", area.transform).AddComponent<RawImage>(r => { r.raycastTarget = false; r.color = Color.clear; });
        picture.transform.anchorMin = Vector2.Zero;
        picture.transform.anchorMax = Vector2.One;
        // With the pivot on the left edge, a change of horizontal scale keeps that edge in place
        // and moves the right one.
        picture.transform.pivot = new Vector2(0, 0.5f);
        picture.transform.offsetMin = picture.transform.offsetMax = Vector2.Zero;
        var labels = Ui.Node(chartCard, "Categories");
        labels.transform.TopBand(100 + 900f * ChartPicture.Height / ChartPicture.Width + 6, 60, 40);
        revenue.chart = chartCard.gameObject.AddComponent<RevenueChart>(c =>
        {
            c.picture = picture;
            c.labelRow = labels.transform;
            c.labelColor = Theme.TextMuted;
        });
        return tab;
    }

    /// <summary>
    /// Only the X of min and max is used; the cell hangs from the card's top edge. A width delta of
    /// 0 makes it exactly as wide as its anchors, and 200 is its height.
    /// </summary>
    private static Label Stat(RectTransform card, string name, string caption, Vector2 min, Vector2 max)
    {
        var cell = Ui.Node(card, name);
        cell.transform.anchorMin = new Vector2(min.X, 1);
        cell.transform.anchorMax = new Vector2(max.X, 1);
        cell.transform.pivot = new Vector2(0.5f, 1);
        cell.transform.sizeDelta = new Vector2(0, 200);
        cell.transform.anchoredPosition = new Vector2(0, -20);
        var value = Ui.Text(cell.transform, "Value", "0", 64, Theme.Text, TextAnchor.MiddleCenter, bold: true);
        value.transform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(300, 100));
        Ui.Text(cell.transform, "Caption", caption, 30, Theme.TextMuted, TextAnchor.MiddleCenter)
            .transform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(300, 56));
        return value;
    }

    /// <summary>
    /// The balances card ends at 520 and the bank card starts at 550. In the bank card, the entry
    /// form covers 200 to 440 and the edit button 210 to 320, so they overlap and only one of them
    /// should be active at a time.
    /// </summary>
    private static GameObject BuildWalletTab(RectTransform body, Revenue revenue)
    {
        var tab = Ui.Fill(body, "WalletPanel", top: 170);

        var balances = Cards.Placed(tab.transform, "Balances", 0, 520);
        Ui.Text(balances, "HeldCaption", "موجودی در انتظار تسویه (ریال)", 34, Theme.TextMuted)
            .transform.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-44, -30), new Vector2(700, 56));
        revenue.balance = Ui.Text(balances, "Balance", "0", 64, Theme.Text, TextAnchor.MiddleLeft, bold: true);
        revenue.balance.rightToLeft = false;
        revenue.balance.transform.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(44, -90), new Vector2(600, 90));
        revenue.withdrawable_balance = Ui.Text(balances, "Withdrawable", "", 38, Theme.Text, TextAnchor.MiddleCenter);
        revenue.withdrawable_balance.transform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(900, 130));
        revenue.withdraw = Ui.Button(balances, "Withdraw", "درخواست برداشت", Theme.Success, Theme.OnPrimary, revenue.RequestWithdraw);
        revenue.withdraw.transform.TopBand(360, 120, 44);
        // Not pressable as built; Revenue holds the button and has to enable it before a
        // withdrawal can be requested.
        revenue.withdraw.interactable = false;

        var card = Cards.Placed(tab.transform, "Card", 550, 460);
        card.gameObject.AddComponent<MoveAboveKeyboard>();
        Ui.Text(card, "Caption", "کارت بانکی", 36, Theme.Text, bold: true)
            .transform.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-44, -30), new Vector2(500, 60));
        revenue.cardDetails = Ui.Text(card, "CardDetails", "", 44, Theme.Text, TextAnchor.MiddleCenter, bold: true);
        revenue.cardDetails.rightToLeft = false;
        revenue.cardDetails.transform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(900, 70));

        var form = Ui.Node(card, "AddCard");
        form.transform.TopBand(200, 240, 44);
        // The limit of 19 is above the 16 digits the hint asks for, so it can't stand in for a
        // length check.
        revenue.cardDetailInput = Ui.Field(form.transform, "CardInput", "شماره کارت ۱۶ رقمی", InputField.ContentType.IntegerNumber, characterLimit: 19);
        revenue.cardDetailInput.transform.TopBand(0, 110);
        var add = Ui.Button(form.transform, "AddCardButton", "ثبت کارت", Theme.Primary, Theme.OnPrimary, revenue.AddCard);
        add.transform.TopBand(126, 110);
        revenue.addCard = form;

        // The card on record: the edit control opens the same form again.
        var edit = Ui.Button(card, "EditCard", "تغییر کارت", Theme.Field, Theme.Primary, () =>
        {
            // The back-key component is added on the first press and not when the form is built,
            // so a form shown because there is no card yet isn't closed by it. The null check
            // keeps later presses from adding a second one. The edit button is read from Revenue
            // at press time, since its field is assigned only after this handler is created.
            form.SetActive(true);
            revenue.editCard?.SetActive(false);
            // Opened over the card on record, the form closes with the back key and the edit control comes back.
            if (form.GetComponent<Shell.ClosesOnBack>() is null)
                form.AddComponent<Shell.ClosesOnBack>(c => c.close = () =>
                {
                    form.SetActive(false);
                    revenue.editCard?.SetActive(true);
                });
        });
        edit.transform.TopBand(210, 110, 44);
        revenue.editCard = edit.gameObject;
        // The initial state is form shown, edit button hidden, which suits an account without a
        // card. Revenue has both references for swapping them once a card is known.
        edit.gameObject.SetActive(false);
        return tab;
    }
}
