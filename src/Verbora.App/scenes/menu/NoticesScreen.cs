using Verbora.App.Home;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Scenes.Menu;

/// <summary>The dialogs over the home: the prompt to watch the lesson before practice and the idle-penalty notice.</summary>
public static class NoticesScreen
{
    /// <summary>Builds both dialogs (hidden) over the home root and hands them to <paramref name="menu"/>.</summary>
    public static void Build(MainMenu menu)
    {
        var main = menu.gameObject.transform;
        menu.askToWatchContent = BuildWatchPrompt(main, menu);
        menu.xpReduction = BuildPenaltyNotice(main, menu);
    }

    private static GameObject BuildWatchPrompt(RectTransform main, MainMenu menu)
    {
        var (scrim, card) = Cards.Dialog(main, "AskToWatch", 760);
        Ui.Text(card, "Title", "قبل از تمرین", 56, Theme.Text, TextAnchor.MiddleCenter, bold: true).Height(90);
        menu.courseNeedToWatchTXT = Ui.Text(card, "Question", "", 42, Theme.TextMuted, TextAnchor.MiddleCenter).Height(170);
        ClosingButton(card, scrim, "ShowCourse", "نه، بریم درس رو ببینیم", Theme.Primary, Theme.OnPrimary, menu.ShowCourse);
        ClosingButton(card, scrim, "GoQA", "آره دیدم، بریم تمرین", Theme.Field, Theme.Primary, menu.GoQA);
        Ui.Link(card, "Close", "بعداً", () => scrim.SetActive(false)).Height(70);
        return scrim;
    }

    private static GameObject BuildPenaltyNotice(RectTransform main, MainMenu menu)
    {
        var (scrim, card) = Cards.Dialog(main, "XpReduction", 660);
        Ui.Text(card, "Title", "دلمون برات تنگ شده بود!", 54, Theme.Error, TextAnchor.MiddleCenter, bold: true).Height(90);
        menu.xpReductionTXT = Ui.Text(card, "Text", "", 42, Theme.Text, TextAnchor.MiddleCenter).Height(200);
        ClosingButton(card, scrim, "Ok", "باشه، جبران می‌کنم", Theme.Primary, Theme.OnPrimary, menu.ShowPenalty);
        return scrim;
    }

    /// <summary>A button of a dialog that closes it and then runs <paramref name="then"/>.</summary>
    private static void ClosingButton(RectTransform card, GameObject scrim, string name, string text, Color background, Color foreground, Action then) =>
        Ui.Button(card, name, text, background, foreground, () =>
        {
            scrim.SetActive(false);
            then();
        }).Height(Theme.ButtonHeight);
}
