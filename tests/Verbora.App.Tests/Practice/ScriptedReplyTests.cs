/*
 * Runs the practice scene against a fake backend whose reply body each test can change. The
 * constructor starts the app, stores a learner and loads the scene up to its first question, and
 * xUnit repeats this for each test case, so no queue is carried over. The tests cover the handling
 * of duplicate ids in the queue, a refused report, and the choice of verdict panel, for which the
 * results are handed to the panel directly.
 */
using System.Numerics;
using Verbora.App.Practice;
using Verbora.App.Shell;
using Verbora.App.Tests.Support;
using Verbora.Engine;
using Verbora.Engine.UI;
using QA = Verbora.App.Practice.QA;

namespace Verbora.App.Tests.Practice;

/// <summary>Replies the real backend never gives: repeated ids, a refused report, a verdict set by hand.</summary>
public sealed class ScriptedReplyTests : IDisposable
{
    /// <summary>
    /// The first two questions share an id and differ only in their question text, so the tests
    /// tell them apart by that text. In all three "a" is right and "b" is wrong.
    /// </summary>
    private const string TwoSameIds =
        """{"code":200,"questions":[""" +
        """{"qid":"same","cid":"c","type":"choose_sentence","question":"first","sentences":["a","b"],"correctIndex":0},""" +
        """{"qid":"same","cid":"c","type":"choose_sentence","question":"second","sentences":["a","b"],"correctIndex":0},""" +
        """{"qid":"other","cid":"c","type":"choose_sentence","question":"third","sentences":["a","b"],"correctIndex":0}]}""";

    private readonly FakeBackend _fake = new() { Body = TwoSameIds };
    private readonly AppSession _app;

    public ScriptedReplyTests()
    {
        _app = new AppSession(_fake.Address);
        // The learner is stored before the scene loads, so that the practice finds a signed-in
        // learner when it asks for its questions.
        Learners.Store("learner", "token");
        _app.Host.LoadScene(SceneNames.QA);
        _app.Host.Expect(() => QA.instance?.question is not null, "the first question");
    }

    public void Dispose()
    {
        // The app goes first, so it is no longer running when the backend it talks to is closed.
        _app.Dispose();
        _fake.Dispose();
    }

    private static QA Qa => QA.instance!;

    [Fact]
    public void Of_two_questions_with_one_id_moving_back_and_dropping_take_the_first_in_the_queue()
    {
        Assert.Equal("first", Qa.question!.question);
        // "b" has index 1 and the right index is 0, so this is a wrong answer. Only the first of
        // the two "same" questions may move to the back.
        _app.Host.Click(PracticeRun.Button(Qa.sentencesContainer, "b"));
        _app.Host.Wait(Qa.nextQuestionDelay + 0.1f);
        Assert.Equal(["second", "third", "first"], Qa.questions.Select(q => q.question));
        Assert.Equal("second", Qa.question!.question);

        // "second" now stands ahead of "first", so dropping by id has to take "second" and leave
        // the other question of that id in the queue.
        Qa.BuyPassTheCurrentQuestion();

        Assert.Equal(["third", "first"], Qa.questions.Select(q => q.question));
        Assert.Equal("third", Qa.question!.question);
        // At most one entry is allowed, the wrong answer from before: passing a question is not
        // logged as an answer.
        Assert.Empty(Qa.logs.Skip(1));
    }

    [Fact]
    public void A_refused_report_brings_the_form_back_empty_with_an_error_notice()
    {
        var report = GameObject.FindFirstObjectByType<ReportQuestion>()!;
        report.Open();
        report.reportTxt!.text = "wrong words";
        _app.Host.Step();
        // Changed only now, after the questions have loaded, so that the refusal meets the report
        // and not the scene's own request.
        _fake.Body = """{"code":500}""";
        _app.Host.Click(report.submit!.gameObject);
        // The form closes as soon as the report is sent, before any reply, and only the refusal
        // opens it again.
        Assert.False(report.reportPanel!.activeSelf);

        _app.Host.Expect(() => report.reportPanel.activeSelf, "the form again");
        Assert.Equal(ReportQuestion.FailedNotice, GameObject.Find("Pop")?.GetComponentInChildren<Label>()?.text);
        Assert.Equal("", report.reportTxt.text);
        // A refused report drops nothing from the queue.
        Assert.Equal(3, Qa.QuestionsCount());
    }

    /// <summary>
    /// No incorrect answers means flawless, even with a score of 0. With mistakes, the row with
    /// score 2 is positive and those with 0 and -5 are negative. Cheers depend on the score alone
    /// and need it above 0, which is why the second row is flawless without them.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 0, "flawless", true)]
    [InlineData(0, 3, 0, "flawless", false)]    // every question right at the first try is flawless whatever the score
    [InlineData(2, 2, 1, "positive", true)]
    [InlineData(0, 1, 1, "negative", false)]
    [InlineData(-5, 0, 3, "negative", false)]
    public void The_verdict_panel_follows_the_backends_counts_and_a_positive_score_leaves_cheers_under_the_pointer(
        int score, int corrects, int incorrects, string panel, bool cheers)
    {
        // The end panel is opened by hand, without finishing a practice or submitting anything, so
        // the figures below are exactly those of the row.
        Course.instance!.endPanel!.SetActive(true);
        var end = Course.instance.endPanel.GetComponent<TheEndPanel>()!;
        end.InitResults(score, corrects, incorrects);

        var shown = new[] { end.flawlessResult, end.positiveResults, end.negativeResults }.Where(p => p!.activeSelf).ToList();
        // Assert.Single also makes sure that the three panels exclude each other.
        Assert.Same(panel switch { "flawless" => end.flawlessResult, "positive" => end.positiveResults, _ => end.negativeResults }, Assert.Single(shown));
        Assert.True(end.button!.activeSelf);

        _app.Host.PointerDown(new Vector2(270, 480));
        _app.Host.Step(3);
        _app.Host.PointerUp();
        Assert.Equal(cheers, end.transform.Children().Any(c => c.gameObject.name == "TouchCheer" && EngineObject.Exists(c.gameObject)));
        // Cheers remove themselves after CheerSeconds, and the extra tenth gives the last one time
        // to go.
        _app.Host.Wait(TheEndPanel.CheerSeconds + 0.1f);
        Assert.DoesNotContain(end.transform.Children(), c => c.gameObject.name == "TouchCheer" && EngineObject.Exists(c.gameObject));
    }
}
