/*
 * Builds the panel along the bottom edge that takes an answer for checking and then shows the
 * verdict. Build puts a Results component on the root and fills in its references: the check
 * control, the empty-answer notice, the right and wrong bands, and templates for the hint and
 * confetti. The check button calls CheckAnswer, and the buttons on either band call
 * PrepareMoveNext. Only the check control is active at first; the notice and both bands start
 * hidden. Band and ReportButton build the pieces that the two verdicts have in common.
 */
using System.Numerics;
using Verbora.App.Home;
using Verbora.App.Practice;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Scenes.QA;

/// <summary>The result panel at the bottom: the check control, then a green or red verdict with the way on.</summary>
public static class ResultsScreen
{
    /// <summary>
    /// AnswerArea keeps this height plus 30 free at the bottom of the canvas, so a taller panel
    /// shrinks the space for answers.
    /// </summary>
    public const float Height = 360;
    public static readonly Color RightBand = Color.Hex("#DCFCE7");
    public static readonly Color WrongBand = Color.Hex("#FEE2E2");

    public static void Build(RectTransform canvas, Practice.QA engine, ReportQuestion report)
    {
        var root = Ui.Node(canvas, "Results");
        root.transform.anchorMin = Vector2.Zero;
        root.transform.anchorMax = new Vector2(1, 0);
        // With anchors and pivot on the bottom edge, the panel spans the canvas width and grows
        // upwards by its height.
        root.transform.pivot = new Vector2(0.5f, 0);
        root.transform.sizeDelta = new Vector2(0, Height);
        var results = root.AddComponent<Results>();
        results.green = Theme.Success;
        results.red = Theme.Error;
        // Only the building methods are passed here; no hint or confetti node is added to the
        // panel during Build.
        results.report_text_animation = new Template("ReportHint", ReportHint);
        results.correctCheerEffect = new Template("Cheer", Cheer);

        var check = Ui.Node(root.transform, "Check");
        check.transform.Stretch();
        results.Check = check;
        var checkButton = Ui.Button(check.transform, "CheckButton", "بررسی", Theme.Primary, Theme.OnPrimary, results.CheckAnswer);
        checkButton.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(1080 - 2 * Theme.Margin, Theme.ButtonHeight));
        results.checkButton = checkButton.gameObject;

        var empty = Ui.Text(root.transform, "EmptyStatus", "اول کلمه‌ها را به ترتیب انتخاب کن.", Theme.Small, Theme.Error, TextAnchor.MiddleCenter, bold: true);
        // Hangs inside the top of the panel, from 14 to 74 units below its edge, clear of the
        // check button in the middle.
        empty.transform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(900, 60));
        empty.gameObject.SetActive(false);
        results.EmptyStatus = empty.gameObject;

        var correct = Band(root.transform, "Correct", RightBand, "آفرین! درست بود.", Theme.Success);
        results.Correct = correct.gameObject;
        results.reportButtonTrueState = ReportButton(correct, report);
        var onward = Ui.Button(correct, "Continue", "ادامه", Theme.Success, Theme.OnPrimary, results.PrepareMoveNext);
        onward.transform.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(1080 - 2 * Theme.Margin, Theme.ButtonHeight));
        results.correctContinueButton = onward.gameObject;

        var wrong = Band(root.transform, "InCorrect", WrongBand, "پاسخ درست:", Theme.Error);
        results.inCorrect = wrong.gameObject;
        results.reportButtonFalseState = ReportButton(wrong, report);
        var answer = Ui.Text(wrong, "CorrectAnswer", "", 40, Theme.Text, TextAnchor.MiddleCenter, bold: true);
        answer.transform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(960, 80));
        results.correctAnswer = answer;
        // This button and the next have the same place, size and handler and differ only in their
        // caption. The second starts hidden, so the wrong band opens with the acknowledging one;
        // Results holds both and they should not show together.
        var doubleCheck = Ui.Button(wrong, "DoubleCheck", "فهمیدم، ادامه", Theme.Error, Theme.OnPrimary, results.PrepareMoveNext);
        doubleCheck.transform.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(1080 - 2 * Theme.Margin, Theme.ButtonHeight));
        results.doubleCheckButton = doubleCheck.gameObject;
        var later = Ui.Button(wrong, "Continue", "ادامه", Theme.Error, Theme.OnPrimary, results.PrepareMoveNext);
        later.transform.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(1080 - 2 * Theme.Margin, Theme.ButtonHeight));
        later.gameObject.SetActive(false);
        results.continueButton = later.gameObject;

        // Hidden only after their contents are built and stored, so Results can switch on a
        // complete band by its reference.
        correct.gameObject.SetActive(false);
        wrong.gameObject.SetActive(false);
    }

    /// <summary>
    /// Makes one verdict band with its title at the upper right, and returns its transform so that
    /// the caller can add the buttons.
    /// </summary>
    private static RectTransform Band(RectTransform root, string name, Color colour, string title, Color titleColour)
    {
        var band = Ui.Panel(root, name, colour, 56);
        band.transform.Stretch();
        // Raises the top edge 40 units above the panel, which makes the band 400 high against the
        // panel's 360.
        band.transform.offsetMax = new Vector2(0, 40);
        Ui.Text(band.transform, "Title", title, 46, titleColour, TextAnchor.MiddleRight, bold: true)
            .transform.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-Theme.Margin, -30), new Vector2(700, 80));
        return band.transform;
    }

    /// <summary>
    /// Makes the report link at the upper left of a band, opposite the title. Each band needs its
    /// own, because Results keeps one reference for the right state and one for the wrong state.
    /// </summary>
    private static Button ReportButton(RectTransform band, ReportQuestion report)
    {
        var button = Ui.Link(band, "Report", "گزارش", report.Open);
        button.transform.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(Theme.Margin - 20, -30), new Vector2(220, 80));
        return button;
    }

    /// <summary>A short rising hint over the report button of the new verdict.</summary>
    private static GameObject ReportHint(RectTransform? parent)
    {
        var hint = Ui.Text(parent!, "ReportHint", "سؤال مشکل داشت؟", 28, Theme.Text, TextAnchor.MiddleCenter);
        // The hint's lower edge is pinned 4 units above its parent's top edge, so it sits over the
        // parent without covering it. A parent is required here.
        hint.transform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(300, 50));
        return hint.gameObject;
    }

    /// <summary>A burst of confetti over the right verdict.</summary>
    private static GameObject Cheer(RectTransform? parent)
    {
        var cheer = Ui.Node(parent, "Cheer");
        cheer.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        cheer.AddComponent<ConfettiEffect>(c => c.burstCount = 30);
        // The confetti node removes itself after 2.5 seconds, so repeated right answers do not
        // pile up nodes and the caller need not clean up.
        EngineObject.Destroy(cheer, 2.5f);
        return cheer;
    }
}
