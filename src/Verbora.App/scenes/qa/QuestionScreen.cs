/*
 * Builds the upper part of the practice screen: a coloured band with the exit button and progress
 * display, and below it the question card with a link to the report form. Build hands the question
 * label to the engine, while BuildProgress gives the counter and bar to a Progression component on
 * their holder. The report component must already exist, because the link is wired to its Open
 * method.
 */
using System.Numerics;
using Verbora.App.Practice;
using Verbora.App.Shell;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Scenes.QA;

/// <summary>The top of the practice: a band with the way out, the progress bar and the count of questions left, and the question card.</summary>
public static class QuestionScreen
{
    public const float BandHeight = 220;
    /// <summary>
    /// Leaves 30 units under the band. AnswerArea.Top adds this, the card height and 40 to get 670,
    /// so changing either card constant also moves the answers.
    /// </summary>
    public const float CardTop = 250;
    public const float CardHeight = 380;

    public static void Build(RectTransform canvas, Practice.QA engine, ReportQuestion report)
    {
        var band = Ui.Panel(canvas, "Band", Theme.Primary);
        band.raycastTarget = false;
        band.transform.TopBand(0, BandHeight);

        var exit = Ui.Button(band.transform, "Exit", "خروج", Theme.HeaderTint, Theme.OnPrimary, () =>
        {
            // The flag is read at each press, not when the button is built: once the practice has
            // ended, the press does nothing and the way on is the end panel.
            if (!engine.isQAEnded) SceneManager.LoadScene(SceneNames.Menu);
        }, radius: 40);
        exit.transform.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(Theme.CardMargin, 50), new Vector2(200, 100));

        BuildProgress(band.transform);

        var card = Cards.Placed(canvas, "QuestionCard", CardTop, CardHeight);
        var text = Ui.Text(card, "Question", "", 50, Theme.Text, TextAnchor.MiddleCenter, bold: true);
        text.transform.Stretch();
        // The bottom inset of 90 keeps the question clear of the report link, which reaches from
        // 14 to 84 units above the card's lower edge.
        text.transform.offsetMin = new Vector2(56, 90);
        text.transform.offsetMax = new Vector2(-56, -30);
        engine.question_text = text;

        var flag = Ui.Link(card, "Report", "گزارش مشکل سؤال", report.Open);
        flag.transform.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(40, 14), new Vector2(380, 70));
        flag.GetComponent<Label>()!.alignment = TextAnchor.MiddleLeft;
    }

    private static void BuildProgress(RectTransform band)
    {
        var holder = Ui.Node(band, "Progression");
        // Of the 740 units, the bar takes 600 on the left and the counter 100 on the right,
        // leaving 40 between them.
        holder.transform.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-Theme.CardMargin, 50), new Vector2(740, 100));
        var progression = holder.AddComponent<Progression>();

        var counterBack = Ui.Panel(holder.transform, "CounterBack", Theme.OnPrimary, 50);
        counterBack.raycastTarget = false;
        counterBack.transform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(100, 100));
        var counter = Ui.Text(counterBack.transform, "Counter", "", 44, Theme.Primary, TextAnchor.MiddleCenter, bold: true);
        counter.transform.Stretch();
        progression.counter = counter;

        var bar = Ui.Panel(holder.transform, "Bar", Theme.HeaderTint, 20);
        bar.raycastTarget = false;
        bar.transform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(600, 40));
        var fill = Ui.Panel(bar.transform, "Fill", Theme.Accent, 20);
        fill.raycastTarget = false;
        var slider = bar.gameObject.AddComponent<Slider>(s =>
        {
            // The slider only displays progress, so pointer input must not move it.
            s.interactable = false;
            s.transition = Selectable.Transition.None;
            s.direction = Slider.Direction.RightToLeft;
        });
        slider.minValue = 0;
        slider.maxValue = 1;
        slider.fillRect = fill.transform;
        // With zero offsets the fill has no size beyond its anchors, so it covers just the
        // slider's share: at 0.25, 150 of the bar's 600 units.
        fill.transform.offsetMin = Vector2.Zero;
        fill.transform.offsetMax = Vector2.Zero;
        slider.value = 0;
        progression.answerProgress = slider;
    }
}
