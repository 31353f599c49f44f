using Microsoft.Extensions.DependencyInjection;
using Verbora.App.Practice;
using Verbora.App.Shell;
using Verbora.App.Tests.Support;
using Verbora.Engine;
using Verbora.Server;
using Verbora.Server.Practice;

namespace Verbora.App.Tests.Practice;

/// <summary>
/// A headless run of the practice scene for a learner who watched a small lesson of one question per kind
/// on the real backend, with a silent sound device.
/// </summary>
internal sealed class PracticeRun : IDisposable
{
    private static int _next;
    private readonly IAudioBackend _previousAudio = AudioSystem.Backend;

    public AppSession App { get; }
    public NullAudioBackend Audio { get; } = new();
    public string Phone { get; }
    public string Cid { get; }

    private PracticeRun(AppSession app, string phone, string cid)
    {
        AudioSystem.Backend = Audio;
        App = app;
        Phone = phone;
        Cid = cid;
    }

    /// <summary>A new learner with a watched lesson of <paramref name="questions"/> (one of each kind when null).</summary>
    public static PracticeRun Start(EmbeddedServer server, Func<string, IReadOnlyList<PracticeQuestion>>? questions = null, string? dataFolder = null)
    {
        var phone = Learners.NewNumber();
        var (uid, token) = Learners.Register(server, phone);
        var cid = "app-practice-" + Interlocked.Increment(ref _next);
        var admin = server.Services.GetRequiredService<LearnerAdministration>();
        admin.UpsertCourseAsync(cid, 1, "Free").GetAwaiter().GetResult();
        server.Services.GetRequiredService<QuestionRepository>()
            .ReplaceCourseAsync(cid, (questions ?? Lesson)(cid), CancellationToken.None).GetAwaiter().GetResult();
        admin.MarkWatchedAsync(phone, cid).GetAwaiter().GetResult();

        var run = new PracticeRun(new AppSession(server.Address, dataFolder), phone, cid);
        Learners.Store(uid, token);
        return run;
    }

    /// <summary>One question of each kind, in the order match, choose, make.</summary>
    public static IReadOnlyList<PracticeQuestion> Lesson(string cid) =>
    [
        new() { Qid = cid + "-match", Cid = cid, Type = PracticeQuestion.MatchWords, Question = "کلمه‌ها را جفت کن.", LeftWords = ["hello", "friend"], RightWords = ["سلام", "دوست"] },
        new() { Qid = cid + "-choose", Cid = cid, Type = PracticeQuestion.ChooseSentence, Question = "علی دوست من است.", Sentences = ["Ali is my friend.", "Ali is a doctor.", "Ali is tall."], CorrectIndex = 0 },
        new() { Qid = cid + "-make", Cid = cid, Type = PracticeQuestion.MakeSentence, Question = "من در نیویورک زندگی می‌کنم.", Answers = ["I live in New York."], Options = "New in live York. I" },
    ];

    public Verbora.App.Practice.QA Qa => Verbora.App.Practice.QA.instance!;

    /// <summary>Loads "QA" and steps until the first question is on screen.</summary>
    public void Open()
    {
        App.Host.LoadScene(SceneNames.QA);
        App.Host.Expect(() => Verbora.App.Practice.QA.instance is { questionsLoaded: true, question: not null }, "the first question");
    }

    public string Current => Qa.question!.qid!;

    public void Click(GameObject go) => App.Host.Click(go);

    /// <summary>Answers the current question right, by mouse, as a learner would.</summary>
    public void AnswerRight()
    {
        var q = Qa.question!;
        switch (q.type)
        {
            case Verbora.App.Practice.QA.Question.MatchWords:
                foreach (var word in q.leftWords)
                {
                    Click(Button(Qa.leftWordsContainer, word));
                    Click(Button(Qa.rightWordsContainer, q.rightWords[q.leftWords.IndexOf(word)]));
                }
                break;
            case Verbora.App.Practice.QA.Question.ChooseSentence:
                Click(Button(Qa.sentencesContainer, q.sentences[q.correctIndex]));
                break;
            default:
                Build(q.answer.answers[0].Split(' '));
                Click(App.Find("Canvas/Results/Check/CheckButton"));
                break;
        }
    }

    /// <summary>Answers the current question wrong (a wrong pair, sentence or word order).</summary>
    public void AnswerWrong()
    {
        var q = Qa.question!;
        switch (q.type)
        {
            case Verbora.App.Practice.QA.Question.MatchWords:
                Click(Button(Qa.leftWordsContainer, q.leftWords[0]));
                Click(Button(Qa.rightWordsContainer, q.rightWords[1]));
                break;
            case Verbora.App.Practice.QA.Question.ChooseSentence:
                Click(Button(Qa.sentencesContainer, q.sentences.First(s => s != q.sentences[q.correctIndex])));
                break;
            default:
                Build(q.answer.answers[0].Split(' ').Reverse());
                Click(App.Find("Canvas/Results/Check/CheckButton"));
                break;
        }
    }

    /// <summary>Moves the option boxes with these words, in order, into the answer area by clicks.</summary>
    public void Build(IEnumerable<string> words)
    {
        foreach (var word in words)
        {
            var box = Qa.optionsLayout!.Boxes().First(b => b.word == word);
            Click(box.gameObject);
        }
    }

    /// <summary>Steps until the next question is set up (or the practice ended), pressing continue where the learner must.</summary>
    public void Next()
    {
        var results = Verbora.App.Practice.Results.instance!;
        if (results.correctContinueButton is { activeInHierarchy: true } c) Click(c);
        else if (results.doubleCheckButton is { activeInHierarchy: true } d) Click(d);
        App.Host.Expect(() => Qa.isQAEnded
            || results.state == Verbora.App.Practice.Results.State.Check && !Qa.IsInvoking(nameof(Verbora.App.Practice.QA.PrepareQuestions)), "the next question");
    }

    public static GameObject Button(RectTransform? container, string text) =>
        Verbora.App.Practice.QA.VisibleButtons(container).First(b => b.label!.text == text).gameObject;

    public void Dispose()
    {
        App.Dispose();
        AudioSystem.Backend = _previousAudio;
    }
}
