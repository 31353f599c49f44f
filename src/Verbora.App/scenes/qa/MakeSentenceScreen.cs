/*
 * Builds the hidden area where a sentence is put together from word boxes. Build splits the shared
 * answer area into a card with three ruled rows and, under it, a space for the offered words; both
 * get the same wrapping layout from Flow. The engine receives the two layouts, the area object and
 * the box template, from which word boxes can be made. Row height and spacing are shared by the
 * card, the rules and the boxes, so they have to change together.
 */
using System.Numerics;
using Verbora.App.Practice;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Scenes.QA;

/// <summary>Make sentence: the answer area on ruled lines above, the offered word boxes below.</summary>
public static class MakeSentenceScreen
{
    public const float BoxHeight = 110;
    public const float Spacing = 20;
    public static readonly Color BoxOutline = Color.Hex("#C7CCE0");
    /// <summary>
    /// The verdict colours for a box; the two backgrounds repeat the band colours in ResultsScreen,
    /// so a change of shade belongs in both places.
    /// </summary>
    public static readonly Color RightBackground = Color.Hex("#DCFCE7");
    public static readonly Color RightText = Color.Hex("#166534");
    public static readonly Color WrongBackground = Color.Hex("#FEE2E2");
    public static readonly Color WrongText = Color.Hex("#991B1B");

    public static void Build(RectTransform canvas, Practice.QA engine)
    {
        var area = AnswerArea.Build(canvas, "MakeSentence");
        // Three rows of 110 plus 20 spacing, and 40 for the 20-unit insets at top and bottom: 430
        // in all.
        var answerHeight = 3 * (BoxHeight + Spacing) + 40;

        var answerCard = Ui.Panel(area, "AnswerCard", Theme.Surface, Theme.CardRadius);
        answerCard.raycastTarget = false;
        answerCard.transform.TopBand(0, answerHeight);
        for (var row = 1; row <= 3; row++)
        {
            var rule = Ui.Panel(answerCard.transform, "Rule", Theme.Track);
            rule.raycastTarget = false;
            // Puts the rule in the middle of the gap under its row: the first row spans 20 to 130,
            // the next starts at 150, and the rule lies at 140. The others follow at 270 and 400.
            rule.transform.TopBand(20 + row * (BoxHeight + Spacing) - Spacing / 2, 3, 32);
        }
        var answers = Ui.Node(answerCard.transform, "Answers");
        answers.transform.Stretch();
        answers.transform.offsetMin = new Vector2(32, 20);
        answers.transform.offsetMax = new Vector2(-32, -20);
        engine.answerWrapLayout = Flow(answers);

        var options = Ui.Node(area, "Options");
        options.transform.anchorMin = Vector2.Zero;
        options.transform.anchorMax = Vector2.One;
        options.transform.offsetMin = new Vector2(32, 0);
        // Starts the offered words 480 units down, which is 50 below the answer card.
        options.transform.offsetMax = new Vector2(-32, -(answerHeight + 50));
        engine.optionsLayout = Flow(options);

        engine.ABOXPref = BoxTemplate();
        engine.makeSentenceParent = area.gameObject;
        area.gameObject.SetActive(false);
    }

    private static SafeWordWrapLayout Flow(GameObject area) => area.AddComponent<SafeWordWrapLayout>(l =>
    {
        l.spacingX = Spacing;
        l.spacingY = Spacing;
    });

    /// <summary>A word box: a rounded chip that fits its word.</summary>
    public static Template BoxTemplate() => new("ABox", parent =>
    {
        var chip = Ui.Panel(parent!, "ABox", Color.white, 28);
        chip.outlineWidth = 3;
        chip.outlineColor = BoxOutline;
        var row = chip.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.padding = new RectOffset(34, 34, 0, 0);
        row.childAlignment = TextAnchor.MiddleCenter;
        row.childControlWidth = true;
        row.childControlHeight = true;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = true;
        var fitter = chip.gameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        // Only the height counts here, as the fitter sets the width: a word 100 units wide gives a
        // chip of 168 with the padding of 34 on each side.
        chip.transform.sizeDelta = new Vector2(0, BoxHeight);
        var label = Ui.Text(chip.transform, "Word", "", 44, Theme.Text, TextAnchor.MiddleCenter);
        // Without wrapping, the label asks for the width of its whole text, which the chip then
        // grows to fit.
        label.wrap = false;
        var box = chip.gameObject.AddComponent<ABox>();
        box.label = label;
        box.bg = chip;
        box.bgCorrect = RightBackground;
        box.fcCorrect = RightText;
        box.bgWrong = WrongBackground;
        box.fcWrong = WrongText;
        return chip.gameObject;
    });
}
