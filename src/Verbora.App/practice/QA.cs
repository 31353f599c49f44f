using Verbora.App.Account;
using Verbora.App.Home;
using Verbora.App.Shell;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Practice;

/// <summary>
/// The practice's quiz engine: fetches the question set, asks one question at a time, records every answer in
/// the score and the log, sends a wrongly answered question to the back of the queue and ends the practice when
/// every question was answered right (or dropped by a report). The three kinds live in the other QA files.
/// </summary>
public sealed partial class QA : Component
{
    public static QA? instance;

    /// <summary>Notice when the backend has nothing to practise (or sends an empty set).</summary>
    public const string NothingToPractiseNotice = "فعلاً تمرینی برای تو نیست؛ اول درس بعدی را ببین.";

    /// <summary>The backend's "nothing left to practise" code.</summary>
    public const int NothingToPractiseCode = 404;

    public bool exitable = true;
    public event Action? OnTrueAnswer;
    public event Action? OnFalseAnswer;
    public float totalCorrectAnswers;
    public float totalInCorrectAnswers;
    public bool isQAEnded;
    public string fetch_questions_url = "";
    public List<Question> questions = new();
    public List<Logs> logs = new();
    public int QIndex;
    public Question? question;
    public Label? question_text;
    public GameObject? reportQuestions;
    public GameObject? makeSentenceParent, matchWordsParent, chooseSentenceParent;
    public float nextQuestionDelay = 0.65f;
    public bool processingNewQuestionAnswer;
    public int scores;
    public bool answered;
    public AudioSource? audioSource;
    public AudioClip? correct, incorrect, winSet, loseSet;

    /// <summary>True once a question set has been parsed (the quiz is asking, or has ended).</summary>
    public bool questionsLoaded { get; private set; }

    protected override void Awake()
    {
        instance = this;
        Application.quitting += RemoveAnswerListeners;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        Application.quitting -= RemoveAnswerListeners;
    }

    /// <summary>At quitting nothing may still react to an answer.</summary>
    private void RemoveAnswerListeners()
    {
        OnTrueAnswer = null;
        OnFalseAnswer = null;
    }

    protected override void Start()
    {
        isQAEnded = false;
        Invoke(nameof(FetchQuestions), 0.2f);
    }

    public int QuestionsCount() => questions.Count;

    public Question? GetCurrentQuestion() => question;

    public int GetScore() => scores;

    public void ActivateExit() => exitable = true;

    /// <summary>Shows the first unanswered question, or ends the practice when none is left.</summary>
    public void PrepareQuestions()
    {
        var open = questions.Where(q => !q.answered).ToList();
        if (open.Count == 0)
        {
            isQAEnded = true;
            Course.instance?.EndCourse();
            Debug.Log($"[{open.Count}] You Answered all the questions :)");
            return;
        }

        answerWrapLayout?.Clear();
        optionsLayout?.Clear();
        question = open[0];
        var kind = question.type;
        matchWordsParent?.SetActive(kind == Question.MatchWords);
        chooseSentenceParent?.SetActive(kind == Question.ChooseSentence);
        makeSentenceParent?.SetActive(kind != Question.MatchWords && kind != Question.ChooseSentence);

        if (question_text is not null) question_text.text = TextDirection.ForRightToLeftLabel(question.question);
        answered = false;
        processingNewQuestionAnswer = false;
        selectedLeftWord = null;
        selectedLeftButton = null;
        matchedWordIndexes.Clear();

        switch (kind)
        {
            case Question.MatchWords: SetupMatchWords(); break;
            case Question.ChooseSentence: SetupChooseSentence(); break;
            default: SetupMakeSentence(); break;
        }
        Results.instance?.CheckState();
    }

    /// <summary>Records a finished match-words or choose-sentence question and schedules the next one.</summary>
    public void CompleteNewQuestion(bool correct, string userAnswer)
    {
        if (answered || question is null) return;
        if (correct)
        {
            question.answered = true;
            answered = true;
            QIndex++;
            Record(true, userAnswer);
            scores += 1;
            totalCorrectAnswers++;
            OnTrueAnswer?.Invoke();
        }
        else
        {
            Record(false, userAnswer);
            scores -= 3;
            totalInCorrectAnswers++;
            OnFalseAnswer?.Invoke();
            MoveToBack(question.qid);
        }
        Invoke(nameof(PrepareQuestions), nextQuestionDelay);
    }

    /// <summary>Drops the current question (after a report) and shows the next.</summary>
    public void BuyPassTheCurrentQuestion()
    {
        if (question is not null) DropQuestion(question.qid);
    }

    /// <summary>
    /// Drops the first question with <paramref name="qid"/> unless it was answered right. When it is the one on
    /// screen the next question follows at once (a pending pause is cancelled so it does not set that one up twice);
    /// a question further back just leaves the queue. The progress indicator counts the smaller set.
    /// </summary>
    public bool DropQuestion(string? qid)
    {
        var index = questions.FindIndex(q => q.qid == qid);
        if (index < 0 || questions[index].answered) return false;
        var dropped = questions[index];
        questions.RemoveAt(index);
        Progression.instance?.UpdateProgress();
        if (dropped == question && !isQAEnded)
        {
            CancelInvoke(nameof(PrepareQuestions));
            PrepareQuestions();
        }
        return true;
    }

    public void PlayEffect(Effect effect)
    {
        if (PlayerPrefs.HasKey(PrefKeys.Effect) && PlayerPrefs.GetInt(PrefKeys.Audio, 0) == 0) return;
        var sounds = SoundSwitches.IsOn(SoundSwitches.SoundEffects);
        switch (effect)
        {
            case Effect.correct:
            case Effect.incorrect:
                if (audioSource is not null) audioSource.volume = effect == Effect.correct ? 0.75f : 1f;
                if (sounds) audioSource?.PlayOneShot(effect == Effect.correct ? correct : incorrect);
                Haptics.Vibrate(100);
                break;
            case Effect.winSet:
            case Effect.loseSet:
                if (sounds) audioSource?.PlayOneShot(effect == Effect.winSet ? winSet : loseSet);
                Haptics.Vibrate();
                break;
        }
    }

    /// <summary>The back key, looked at after the frame's other updates: closes the report form, else leaves.</summary>
    protected override void LateUpdate()
    {
        if (!Input.GetKeyDown(KeyCode.Escape) || !exitable) return;
        exitable = false;
        Invoke(nameof(ActivateExit), 1f);
        if (reportQuestions is not null && reportQuestions.activeSelf)
        {
            reportQuestions.SetActive(false);
            return;
        }
        if (!isQAEnded) SceneManager.LoadScene(SceneNames.Menu);
    }

    /// <summary>A new list with the same strings; empty for an absent input.</summary>
    public static List<string> ReadStringArray(IEnumerable<string>? list) => list is null ? new() : new(list);

    private void Record(bool right, string answer) =>
        logs.Add(new Logs { answered = right, qid = question?.qid, cid = question?.cid, answer = answer });

    private void MoveToBack(string? qid)
    {
        var index = questions.FindIndex(q => q.qid == qid);
        if (index < 0) return;
        var moved = questions[index];
        questions.RemoveAt(index);
        questions.Add(moved);
    }

    internal static Authenticator.Authentication? Credentials(string consequence) => Authenticator.TryGetAuthentication(consequence);
}
