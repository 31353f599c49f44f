using System.Numerics;
using Verbora.App.Home;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Practice;

/// <summary>
/// The per-question result panel of every kind: a check state while the question is open, a right state with a
/// cheer, and a wrong state showing the right answer.
/// </summary>
public sealed class Results : Component
{
    public enum State { True = 0, False = 1, Check = 2 }

    public static Results? instance;

    public State state = State.Check;
    public Template? correctCheerEffect;
    public Button? reportButtonFalseState, reportButtonTrueState;
    public Template? report_text_animation;
    public Color green, red;
    public GameObject? Check, EmptyStatus, Correct, inCorrect;
    public Label? correctAnswer;
    public GameObject? doubleCheckButton, continueButton;

    /// <summary>The check control, shown only for questions built from word boxes.</summary>
    public GameObject? checkButton;

    /// <summary>The right state's continue control, shown only where the learner moves on by hand.</summary>
    public GameObject? correctContinueButton;

    public const long EmptyVibrationMs = 150;
    public const float EmptyStatusSeconds = 1.5f;
    public const float ReportTextSeconds = 3f;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (QA.instance is { } qa)
        {
            qa.OnTrueAnswer -= TrueState;
            qa.OnFalseAnswer -= FalseState;
        }
    }

    protected override void Start()
    {
        if (QA.instance is not { } qa) return;
        qa.OnTrueAnswer += TrueState;
        qa.OnFalseAnswer += FalseState;
    }

    public void CheckAnswer()
    {
        if (QA.instance is not { } qa || qa.answered) return;
        if (qa.answerWrapLayout is null || qa.answerWrapLayout.ReturnChildrensAsString().Count == 0)
        {
            Haptics.Vibrate(EmptyVibrationMs);
            EmptyStatus?.SetActive(true);
            CancelInvoke(nameof(HideEmptyStatus));
            Invoke(nameof(HideEmptyStatus), EmptyStatusSeconds);
            return;
        }
        qa.CompareAnswers();
    }

    public void HideEmptyStatus() => EmptyStatus?.SetActive(false);

    /// <summary>The continue control: the next question now (a pending pause will not set it up again).</summary>
    public void PrepareMoveNext()
    {
        if (QA.instance is not { } qa || !qa.answered) return;
        qa.CancelInvoke(nameof(QA.PrepareQuestions));
        qa.PrepareQuestions();
    }

    public void CheckState()
    {
        state = State.Check;
        inCorrect?.SetActive(false);
        Correct?.SetActive(false);
        HideEmptyStatus();
        Check?.SetActive(true);
        checkButton?.SetActive(ByHand());
    }

    public void TrueState()
    {
        state = State.True;
        if (correctCheerEffect is not null && Correct is not null)
            Instantiate(correctCheerEffect, Correct.transform).transform.anchoredPosition = new Vector2(0, 160);
        Check?.SetActive(false);
        inCorrect?.SetActive(false);
        Correct?.SetActive(true);
        correctContinueButton?.SetActive(ByHand());
        SpawnReportText(reportButtonTrueState, green);
    }

    public void FalseState()
    {
        state = State.False;
        Check?.SetActive(false);
        inCorrect?.SetActive(true);
        Correct?.SetActive(false);
        doubleCheckButton?.SetActive(true);
        continueButton?.SetActive(false);
        SpawnReportText(reportButtonFalseState, red);
        if (correctAnswer is not null && QA.instance?.question is { } q)
        {
            correctAnswer.text = QA.RightAnswerOf(q);
            correctAnswer.rightToLeft = TextDirection.IsRightToLeft(correctAnswer.text);
        }
    }

    /// <summary>Only word-box questions wait for the learner; the other kinds move on by themselves.</summary>
    private static bool ByHand() =>
        QA.instance?.question?.type is not (QA.Question.MatchWords or QA.Question.ChooseSentence);

    private void SpawnReportText(Button? reportButton, Color color)
    {
        if (report_text_animation is null || reportButton is null) return;
        var text = Instantiate(report_text_animation, reportButton.transform);
        if (text.GetComponentInChildren<Label>(includeInactive: true) is { } label) label.color = color;
        Destroy(text, ReportTextSeconds);
    }
}
