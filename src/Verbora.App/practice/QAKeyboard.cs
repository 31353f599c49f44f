using Verbora.Engine;

namespace Verbora.App.Practice;

/// <summary>
/// Keyboard use on a desktop: a number key picks that choice (a sentence, a word box, or a left word and then
/// its right partner), Enter checks a built sentence or moves on after the verdict, Backspace takes the last
/// word box back. Quiet while the report form is open, since typing belongs to it.
/// </summary>
public sealed class QAKeyboard : Component
{
    protected override void Update()
    {
        if (QA.instance is not { question: { } question } qa || qa.isQAEnded) return;
        if (qa.reportQuestions is not null && qa.reportQuestions.activeSelf) return;

        if (ChoiceNumber() is { } number) Pick(qa, question, number);
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) Confirm(qa);
        if (Input.GetKeyDown(KeyCode.Backspace) && !qa.answered && IsMakeSentence(question))
            qa.answerWrapLayout?.Boxes().LastOrDefault()?.Action();
    }

    /// <summary>The first digit 1-9 typed this frame (Latin, Persian or Arabic), as a 0-based choice.</summary>
    public static int? ChoiceNumber()
    {
        foreach (var c in Input.inputString)
        {
            var value = c switch
            {
                >= '1' and <= '9' => c - '0',
                >= '۱' and <= '۹' => c - '۰',
                >= '١' and <= '٩' => c - '٠',
                _ => 0,
            };
            if (value > 0) return value - 1;
        }
        return null;
    }

    private static void Pick(QA qa, QA.Question question, int index)
    {
        if (IsMakeSentence(question))
        {
            if (!qa.answered) qa.optionsLayout?.Boxes().ElementAtOrDefault(index)?.Action();
            return;
        }
        var container = question.type == QA.Question.ChooseSentence ? qa.sentencesContainer
            : qa.selectedLeftWord is null ? qa.leftWordsContainer : qa.rightWordsContainer;
        if (QA.VisibleButtons(container).ElementAtOrDefault(index) is { button: { } button } && button.interactable)
            button.onClick.Invoke();
    }

    private static void Confirm(QA qa)
    {
        if (Results.instance is not { } results || qa.question is not { } question || !IsMakeSentence(question)) return;
        if (!qa.answered) results.CheckAnswer();
        else results.PrepareMoveNext();
    }

    private static bool IsMakeSentence(QA.Question q) => q.type is not (QA.Question.MatchWords or QA.Question.ChooseSentence);
}
