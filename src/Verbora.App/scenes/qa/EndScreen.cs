/*
 * Builds the panel that closes a practice and leaves it hidden. Build stacks the waiting line,
 * three verdicts, the counts, the lesson number and the continue button under one panel.
 * References to them are split between two components: TheEndPanel on the panel itself gets the
 * parts that change with the outcome, while the course gets the panel and the lesson number label.
 * The course component must therefore exist before Build runs, and its SubmitCourseResults is what
 * the continue button calls.
 */
using System.Numerics;
using Verbora.App.Home;
using Verbora.App.Practice;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Scenes.QA;

/// <summary>The end of practice: a waiting line while the results are sent, then one of three verdicts, the counts and the way on.</summary>
public static class EndScreen
{
    public static void Build(RectTransform canvas, Practice.Course course)
    {
        var panel = Ui.Panel(canvas, "EndPanel", Theme.Background);
        panel.transform.Stretch();
        var end = panel.gameObject.AddComponent<TheEndPanel>();
        course.endPanel = panel.gameObject;

        // Left active, unlike the verdicts and the button, so the waiting line is what shows when
        // the panel first opens.
        var sending = Ui.Text(panel.transform, "Sending", "در حال ثبت نتیجه‌ی تمرین...", Theme.Body, Theme.TextMuted, TextAnchor.MiddleCenter);
        sending.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 100));
        end.sendingNotice = sending.gameObject;

        end.flawlessResult = Verdict(panel.transform, "Flawless", "بی‌نقص!", "همه‌ی سؤال‌ها را بار اول درست جواب دادی.", Theme.Success);
        end.positiveResults = Verdict(panel.transform, "Positive", "آفرین!", "تمرین این درس را تمام کردی.", Theme.Primary);
        end.negativeResults = Verdict(panel.transform, "Negative", "تمام شد!", "این بار سخت بود؛ درس را دوباره ببین و باز تمرین کن.", Theme.Accent);

        // Starts empty because its box runs from the centre to 240 units below it, across the
        // lower 50 units of the waiting line's box.
        var details = Ui.Text(panel.transform, "ResultDetails", "", 46, Theme.Text, TextAnchor.MiddleCenter, bold: true);
        details.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(900, 240));
        end.resultDetails = details;

        var lesson = Ui.Node(panel.transform, "Lesson");
        lesson.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -300), new Vector2(600, 70));
        // The word and the number meet at the centre: "درس ۱" read from the right.
        Ui.Text(lesson.transform, "Caption", "درس", Theme.Small, Theme.TextMuted, TextAnchor.MiddleLeft)
            .transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(200, 70));
        var index = Ui.Text(lesson.transform, "CourseIndex", "", Theme.Small, Theme.TextMuted, TextAnchor.MiddleRight, bold: true);
        // The right edge is the pivot, so the number ends 10 units left of the centre while the
        // caption starts 10 units right of it. The 20-unit gap holds however many digits the
        // number has.
        index.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(200, 70));
        course.courseIndex = index;
        // The lesson line shows once the lesson's number is known (the details may never come).
        var lessonLine = Ui.Node(panel.transform, "LessonLine");
        // The component sits on a node of its own rather than on the lesson node it targets, so
        // hiding the lesson does not deactivate the component as well.
        lessonLine.AddComponent<HideWhenEmpty>(h => { h.label = index; h.target = lesson; });

        var onward = Ui.Button(panel.transform, "Continue", "ادامه", Theme.Primary, Theme.OnPrimary, course.SubmitCourseResults);
        onward.transform.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 160), new Vector2(1080 - 2 * Theme.Margin, Theme.ButtonHeight));
        // Hidden at first, so the results cannot be submitted from here until the button is
        // switched on through end.button.
        onward.gameObject.SetActive(false);
        end.button = onward.gameObject;
        end.touchCheerEffect = new Template("TouchCheer", TouchCheer);

        panel.gameObject.SetActive(false);
    }

    /// <summary>
    /// Builds one hidden verdict. Every verdict takes the same band, 260 units from the top and 560
    /// high, so two shown together would overlap.
    /// </summary>
    private static GameObject Verdict(RectTransform panel, string name, string title, string line, Color colour)
    {
        var verdict = Ui.Node(panel, name);
        verdict.transform.TopBand(260, 560);
        // Each corner radius is half the side, 150 of 300 here and 100 of 200 for the inner panel,
        // which makes two circles with a ring 50 units wide.
        var badge = Ui.Panel(verdict.transform, "Badge", colour, 150);
        badge.raycastTarget = false;
        badge.transform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(300, 300));
        var inner = Ui.Panel(badge.transform, "Inner", Theme.HeaderTint, 100);
        inner.raycastTarget = false;
        inner.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        Ui.Text(verdict.transform, "Title", title, 80, colour, TextAnchor.MiddleCenter, bold: true)
            .transform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(900, 120));
        Ui.Text(verdict.transform, "Line", line, Theme.Body, Theme.TextMuted, TextAnchor.MiddleCenter)
            .transform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -450), new Vector2(940, 100));
        verdict.SetActive(false);
        return verdict;
    }

    /// <summary>A few sparks where the pointer presses while a positive verdict shows.</summary>
    private static GameObject TouchCheer(RectTransform? parent)
    {
        // Sets a size but no position, so placing the sparks is left to whoever instantiates the
        // template.
        var cheer = Ui.Node(parent, "TouchCheer");
        cheer.transform.sizeDelta = new Vector2(10, 10);
        cheer.AddComponent<ConfettiEffect>(c =>
        {
            c.burstCount = 4;
            c.minSpeed = 200;
            c.maxSpeed = 500;
            c.spread = 180;
            c.lifetime = 0.9f;
        });
        return cheer;
    }
}
