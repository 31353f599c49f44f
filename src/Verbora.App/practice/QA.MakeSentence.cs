using Verbora.Engine;

namespace Verbora.App.Practice;

/// <summary>The make-sentence kind: word boxes moved between the options and the answer area, then compared.</summary>
public sealed partial class QA
{
    public SafeWordWrapLayout? optionsLayout;
    public SafeWordWrapLayout? answerWrapLayout;
    public Template? ABOXPref;

    public void SetupMakeSentence()
    {
        if (question is not null)
        {
            foreach (var word in question.answer.options.OrderBy(_ => Guid.NewGuid()))
            {
                if (string.IsNullOrWhiteSpace(word)) continue;
                MakeBox(optionsLayout, word, ABox.State.Option);
            }
        }
        answered = false;
    }

    /// <summary>A new box at the end of the answer area (or at <paramref name="index"/> among its children).</summary>
    public void PutAnswerWord(string _word, int index = -1)
    {
        if (answered) return;
        var box = MakeBox(answerWrapLayout, _word, ABox.State.Answer);
        if (box is not null && index >= 0) box.transform.SetSiblingIndex(index);
    }

    public void PutOptionWord(string _word)
    {
        if (answered) return;
        MakeBox(optionsLayout, _word, ABox.State.Option);
    }

    /// <summary>Judges the built sentence once; a second call while the question stays judged changes nothing.</summary>
    public bool CompareAnswers()
    {
        if (question is null) return false;
        // Without this, a second check would log, score and re-queue the same answer again.
        if (answered) return question.answered;
        answered = true;
        var built = BuiltAnswer(answerWrapLayout?.ReturnChildrensAsString() ?? new());
        var right = question.answer.answers.Any(accepted => SentenceMatches(built, accepted));
        if (right)
        {
            var first = questions.FirstOrDefault(q => q.qid == question.qid);
            if (first is not null) first.answered = true;
            Record(true, built);
            answerWrapLayout?.GreenState();
            scores += 1;
            PlayEffect(Effect.correct);
            QIndex++;
            totalCorrectAnswers++;
            OnTrueAnswer?.Invoke();
        }
        else
        {
            Record(false, built);
            MoveToBack(question.qid);
            answerWrapLayout?.RedState();
            scores -= 3;
            PlayEffect(Effect.incorrect);
            totalInCorrectAnswers++;
            OnFalseAnswer?.Invoke();
        }
        return right;
    }

    /// <summary>The built answer as logged: the words joined with nothing between them, every space removed.</summary>
    public static string BuiltAnswer(IEnumerable<string> words) => string.Concat(words).Replace(" ", "", StringComparison.Ordinal);

    /// <summary>
    /// A built answer matches an accepted sentence when both are equal without their space characters, letter
    /// case aside. Only the space goes: punctuation, apostrophes and other white space count.
    /// </summary>
    public static bool SentenceMatches(string built, string accepted) =>
        string.Equals(built.Replace(" ", "", StringComparison.Ordinal).ToLowerInvariant(),
            accepted.Replace(" ", "", StringComparison.Ordinal).ToLowerInvariant(), StringComparison.Ordinal);

    /// <summary>The right answer the wrong state shows: the right sentence, or the first accepted one; empty when there is none.</summary>
    public static string RightAnswerOf(Question q)
    {
        if (q.type == Question.ChooseSentence)
            return q.correctIndex >= 0 && q.correctIndex < q.sentences.Count ? q.sentences[q.correctIndex] : "";
        return q.answer.answers.Count > 0 ? q.answer.answers[0] : "";
    }

    private ABox? MakeBox(SafeWordWrapLayout? area, string word, ABox.State state)
    {
        if (area is null || ABOXPref is null) return null;
        var go = Instantiate(ABOXPref, area.container ?? area.transform);
        var box = go.GetComponent<ABox>();
        if (box is null) return null;
        box.SetWord(word);
        box.state = state;
        return box;
    }
}
