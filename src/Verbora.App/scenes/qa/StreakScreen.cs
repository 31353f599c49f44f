using System.Numerics;
using Verbora.App.Practice;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Scenes.QA;

/// <summary>The day streak after the verdict: the streak before and with today, and the way home.</summary>
public static class StreakScreen
{
    public static void Build(RectTransform canvas, Practice.Course course)
    {
        var panel = Ui.Panel(canvas, "StreakCheck", Theme.Background);
        panel.transform.Stretch();
        var streak = panel.gameObject.AddComponent<DayStreak>();
        streak.sync_streaks = AppConfig.SyncStreaksPath;
        course.streakCheck = panel.gameObject;

        Ui.Text(panel.transform, "Title", "روزهای پیاپی تمرین", Theme.Title, Theme.Text, TextAnchor.MiddleCenter, bold: true)
            .transform.Place(new Vector2(0.5f, 0.7f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 120));
        streak.old_streak = Count(panel.transform, "OldStreak", -200, Theme.TextMuted);
        streak.new_streak = Count(panel.transform, "NewStreak", 200, Theme.Accent);

        var onward = Ui.Button(panel.transform, "Continue", "ادامه", Theme.Primary, Theme.OnPrimary, streak.SubmitOut);
        onward.transform.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 160), new Vector2(1080 - 2 * Theme.Margin, Theme.ButtonHeight));
        onward.gameObject.SetActive(false);
        streak.countinue = onward.gameObject;
        panel.gameObject.SetActive(false);
    }

    private static Label Count(RectTransform panel, string name, float x, Color colour)
    {
        var label = Ui.Text(panel, name, "", 160, colour, TextAnchor.MiddleCenter, bold: true);
        label.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(300, 220));
        label.gameObject.SetActive(false);
        return label;
    }
}
