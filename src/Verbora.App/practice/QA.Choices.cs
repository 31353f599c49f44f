/*
 * Sets up and judges the two question kinds answered with option buttons. A Setup method, called
 * from PrepareQuestions, hides the container's old buttons, then reuses or instantiates one per
 * entry and binds its click to an index. The two words of a pair share an index in leftWords and
 * rightWords, so the columns can be shuffled on screen only, while sentences are shuffled in the
 * question itself together with correctIndex. Both kinds finish through CompleteNewQuestion, which
 * records the result and schedules the next question; a wrong pair is recorded here and leaves the
 * question open.
 */
using System.Globalization;
using Verbora.Engine;

namespace Verbora.App.Practice;

/// <summary>The match-words and choose-sentence kinds: option buttons in containers, pairs by index.</summary>
public sealed partial class QA
{
    /// <summary>The answer text logged for a completed match-words question.</summary>
    public const string AllPairsMatched = "All word pairs matched";

    /// <summary>The shared pseudo-random generator of the shuffles; tests may seed their own.</summary>
    public static Random random = Random.Shared;

    public RectTransform? leftWordsContainer, rightWordsContainer, sentencesContainer;

    /// <summary>The option button copied into a container that needs more buttons than it holds.</summary>
    public Template? optionButtonPref;

    public float feedbackFlashDuration = 0.12f;
    public float feedbackFadeDuration = 0.25f;
    /// <summary>
    /// Holds the picked left word's index as text, not the word itself. Null means nothing is
    /// picked, which QAKeyboard also reads to decide which column a number key addresses.
    /// </summary>
    public string? selectedLeftWord;
    public QAQuestionButton? selectedLeftButton;
    /// <summary>
    /// Indexes of the pairs already matched; PrepareQuestions empties it, since indexes mean
    /// nothing across questions.
    /// </summary>
    public HashSet<int> matchedWordIndexes = new();

    public void SetupMatchWords()
    {
        if (leftWordsContainer is null || rightWordsContainer is null || question is null)
        {
            Debug.LogError("QA: Assign Left Words Container and Right Words Container in the Inspector.");
            return;
        }
        ClearContainer(leftWordsContainer);
        ClearContainer(rightWordsContainer);
        Place(leftWordsContainer, question.leftWords, SelectLeftMatch);
        Place(rightWordsContainer, question.rightWords, SelectRightMatch);
    }

    private void Place(RectTransform container, List<string> words, Action<int, QAQuestionButton> onClick)
    {
        // Sorting by a new Guid per word shuffles the column. The index stays the word's place in
        // the question's list, while position below is only its place on screen.
        var order = words.Select((word, index) => (word, index)).OrderBy(_ => Guid.NewGuid()).ToList();
        for (var position = 0; position < order.Count; position++)
        {
            var (word, index) = order[position];
            if (GetOrCreateQuestionButton(container, position) is not { } button) continue;
            button.Setup(word, () => onClick(index, button));
        }
    }

    /// <summary>
    /// Picking another left word moves the selection, costing nothing; a word already matched is
    /// ignored.
    /// </summary>
    public void SelectLeftMatch(int index, QAQuestionButton button)
    {
        if (answered || processingNewQuestionAnswer || matchedWordIndexes.Contains(index)) return;
        if (selectedLeftButton is not null && selectedLeftButton != button) selectedLeftButton.SetSelected(false);
        selectedLeftWord = index.ToString(CultureInfo.InvariantCulture);
        selectedLeftButton = button;
        button.SetSelected(true);
    }

    public void SelectRightMatch(int index, QAQuestionButton button)
    {
        // A right word counts only after a left one is picked, so a click without a selection is
        // neither judged nor logged.
        if (answered || processingNewQuestionAnswer || selectedLeftWord is null || matchedWordIndexes.Contains(index)) return;
        if (!int.TryParse(selectedLeftWord, NumberStyles.Integer, CultureInfo.InvariantCulture, out var left)) return;
        var leftButton = selectedLeftButton;
        leftButton?.SetSelected(false);

        // Pairs are judged by index, not by text: with left word 2 picked, only right word 2
        // matches, wherever the shuffle put it.
        if (index == left)
        {
            PlayEffect(Effect.correct);
            matchedWordIndexes.Add(index);
            button.PlayFeedback(true, feedbackFlashDuration, feedbackFadeDuration, null);
            leftButton?.PlayFeedback(true, feedbackFlashDuration, feedbackFadeDuration, null);
            ClearSelection();
            if (question is not null && matchedWordIndexes.Count == question.leftWords.Count)
                CompleteNewQuestion(true, AllPairsMatched);
            return;
        }

        // A wrong pair is logged and costs 3 points, but CompleteNewQuestion is not called, so the
        // question stays on screen with its matched pairs kept. Two wrong pairs before the last
        // right one give -3 - 3 + 1 = -5 for the question.
        ClearSelection();
        var picked = question is not null && index >= 0 && index < question.rightWords.Count ? question.rightWords[index] : "";
        Record(false, picked);
        scores -= 3;
        totalInCorrectAnswers++;
        PlayEffect(Effect.incorrect);
        button.PlayFeedback(false, feedbackFlashDuration, 0, null);
        leftButton?.PlayFeedback(false, feedbackFlashDuration, 0, null);
    }

    public void SetupChooseSentence()
    {
        if (sentencesContainer is null || question is null)
        {
            Debug.LogError("QA: Assign Sentences Container in the Inspector.");
            return;
        }
        if (question.sentences.Count == 0)
        {
            Debug.LogError("QA: choose_sentence has no sentences! qid=" + question.qid);
            return;
        }
        ClearContainer(sentencesContainer);
        var (shuffled, correctAt) = Shuffle(question.sentences, question.correctIndex);
        if (shuffled.Count == 0)
        {
            Debug.LogError("QA: Shuffle returned empty list for choose_sentence");
            return;
        }
        // The shuffled order is written back because SelectSentence compares the clicked position
        // with correctIndex and logs the text found there. A question asked again is shuffled from
        // this order.
        question.sentences = shuffled;
        question.correctIndex = correctAt;
        for (var i = 0; i < shuffled.Count; i++)
        {
            // The loop variable i is shared by all the click handlers, so each needs its own copy;
            // otherwise every click would pass the final value, shuffled.Count.
            var position = i;
            if (GetOrCreateQuestionButton(sentencesContainer, i) is not { } button) continue;
            button.Setup(shuffled[i], () => SelectSentence(position, button));
        }
    }

    public void SelectSentence(int index, QAQuestionButton button)
    {
        if (answered || processingNewQuestionAnswer || question is null) return;
        // Holds off further clicks until PrepareQuestions resets it. After a wrong sentence,
        // answered stays false, so without this flag a second click during the pause would be
        // scored and logged too.
        processingNewQuestionAnswer = true;
        var right = index == question.correctIndex;
        PlayEffect(right ? Effect.correct : Effect.incorrect);
        button.PlayFeedback(right, feedbackFlashDuration, feedbackFadeDuration, null);
        CompleteNewQuestion(right, index >= 0 && index < question.sentences.Count ? question.sentences[index] : "");
    }

    /// <summary>The option button at <paramref name="index"/> of the container, made from the template when missing.</summary>
    public QAQuestionButton? GetOrCreateQuestionButton(RectTransform container, int index)
    {
        // One prebuilt button is required even when optionButtonPref is set; the template only
        // adds to a container that already has a child.
        if (container.childCount == 0)
        {
            Debug.LogError("QA: Add at least one prebuilt option button under each option container.");
            return null;
        }
        GameObject child;
        if (index < container.childCount) child = container.GetChild(index).gameObject;
        else if (optionButtonPref is not null) child = Instantiate(optionButtonPref, container);
        else return null;
        child.SetActive(true);
        var button = child.GetComponent<QAQuestionButton>();
        if (button is null) Debug.LogError("QA: Add QAQuestionButton to '" + child.name + "'.");
        return button;
    }

    /// <summary>Hides every button of the container; the next question reuses them.</summary>
    public static void ClearContainer(RectTransform container)
    {
        foreach (var child in container.Children()) child.gameObject.SetActive(false);
    }

    /// <summary>A shuffled copy and the new place of the entry at <paramref name="index"/> (-1 when outside the list).</summary>
    public static (List<string> List, int Index) Shuffle(List<string>? list, int index)
    {
        if (list is null || list.Count == 0) return (new(), -1);
        var copy = new List<string>(list);
        if (index < 0 || index >= copy.Count) return (copy, -1);
        // Fisher-Yates: each place from the last down to 1 swaps with a random place at or below
        // it, so place i is final after its turn.
        for (var i = copy.Count - 1; i >= 1; i--)
        {
            var j = random.Next(0, i + 1);
            (copy[i], copy[j]) = (copy[j], copy[i]);
            // Follows the tracked entry through the swap. With index 2, i = 3 and j = 2, it moves
            // to place 3 and stays there. The else matters: after index became j, a second plain
            // test would set it back to i.
            if (index == i) index = j;
            else if (index == j) index = i;
        }
        return (copy, index);
    }

    /// <summary>The visible option buttons of a container in screen order (for the number keys).</summary>
    public static List<QAQuestionButton> VisibleButtons(RectTransform? container) =>
        container is null ? new() : container.Children().Where(c => c.gameObject.activeSelf)
            .Select(c => c.gameObject.GetComponent<QAQuestionButton>()).OfType<QAQuestionButton>().ToList();

    private void ClearSelection()
    {
        selectedLeftWord = null;
        selectedLeftButton = null;
    }
}
