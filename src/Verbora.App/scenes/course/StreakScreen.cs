using System.Numerics;
using Verbora.App.Home;
using Verbora.App.Practice;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Scenes.Course;

/// <summary>
/// The day streak panel over the lesson (hidden until the finished lesson was accepted): a card with the streak
/// before and with today, a shine and confetti for a new day, and the continue control.
/// </summary>
public static class StreakScreen
{
    public const string TitleText = "روزهای پیاپی یادگیری";
    public const string ContinueText = "ادامه";
    public const string OldCaption = "تا دیروز";
    public const string NewCaption = "با امروز";

    public static GameObject Build(RectTransform canvas, string syncPath)
    {
        var panel = Ui.Panel(canvas, "Streak", Theme.Scrim);
        panel.transform.Stretch();
        var streak = panel.gameObject.AddComponent<DayStreak>();
        streak.sync_streaks = syncPath;

        var card = Ui.Panel(panel.transform, "Card", Theme.Surface, Theme.CardRadius);
        card.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 760));

        var shine = Ui.Panel(card.transform, "Shine", Color.Hex("#F59E0B80"));
        shine.sprite = AppArt.Glow;
        shine.raycastTarget = false;
        shine.transform.Place(new Vector2(0.5f, 0.55f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 640));
        shine.gameObject.SetActive(false);
        streak.shine_effect = shine.gameObject;

        Ui.Text(card.transform, "Title", TitleText, Theme.Title, Theme.Text, TextAnchor.MiddleCenter, bold: true)
            .transform.TopBand(50, 110);

        // Read right to left: the streak before today, an arrow, the streak with today.
        var before = Ui.Text(card.transform, "Old", "", 120, Theme.TextMuted, TextAnchor.MiddleCenter, bold: true);
        before.transform.Place(new Vector2(0.75f, 0.55f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 200));
        Caption(before, OldCaption);
        before.gameObject.SetActive(false);
        streak.old_streak = before;
        // A drawn arrow: the app's fonts have no arrow glyph.
        var arrow = Ui.Panel(card.transform, "Arrow", Theme.TextMuted);
        arrow.sprite = LessonIcons.Play;
        arrow.raycastTarget = false;
        arrow.transform.Place(new Vector2(0.5f, 0.55f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90, 90));
        arrow.transform.localRotation = 180;   // pointing left, from the old count to the new one
        var after = Ui.Text(card.transform, "New", "", 180, Theme.Accent, TextAnchor.MiddleCenter, bold: true);
        after.transform.Place(new Vector2(0.25f, 0.55f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 240));
        Caption(after, NewCaption);
        after.gameObject.SetActive(false);
        streak.new_streak = after;
        var same = Ui.Text(card.transform, "Same", "", Theme.Body, Theme.Text, TextAnchor.MiddleCenter);
        same.transform.Place(new Vector2(0.5f, 0.3f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 80));
        streak.same_streak = same;

        var next = Ui.Button(card.transform, "Continue", ContinueText, Theme.Primary, Theme.OnPrimary, streak.SubmitOut);
        next.transform.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(600, Theme.ButtonHeight));
        next.gameObject.SetActive(false);
        streak.countinue = next.gameObject;

        streak.audioSource = panel.gameObject.AddComponent<AudioSource>();
        streak.audioClip = AppSounds.Get(AppSounds.LevelUp);
        streak.confetti_effect = new Template("Confetti", parent =>
        {
            var root = Ui.Node(parent, "Confetti");
            root.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            root.AddComponent<ConfettiEffect>(c => c.burstCount = 60);
            return root;
        });
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    // Says which count is which; a child of its number, so it shows and hides with it.
    private static void Caption(Label number, string text)
    {
        var caption = Ui.Text(number.transform, "Caption", text, Theme.Body, Theme.TextMuted, TextAnchor.MiddleCenter);
        // From the number's centre, so both captions share one line though the numbers differ in size.
        caption.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1), new Vector2(0, -105), new Vector2(300, 70));
    }
}
