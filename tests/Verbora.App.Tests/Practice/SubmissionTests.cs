/*
 * Follows the results of a one-question practice from the last answer to the backend's reply,
 * using a fake backend whose status and body are changed while the app runs. Order matters here:
 * the question reply must be in place when the scene loads, and the failure or success reply is
 * set only after the answer has been clicked. The recorded requests show how many attempts were
 * made and under which id. PendingPractice shows what is still kept for sending.
 */
using System.Text.Json;
using Verbora.App.Practice;
using Verbora.App.Shell;
using Verbora.App.Tests.Support;
using Verbora.Engine;

namespace Verbora.App.Tests.Practice;

/// <summary>
/// Sending the results: three attempts under one id, the notice and "Menu" after the third, and the results kept
/// until a backend accepts them. A fake backend gives the failures the real one never gives.
/// </summary>
public sealed class SubmissionTests : IDisposable
{
    /// <summary>
    /// With a single question, one click on "right" completes the practice and leads straight to
    /// the submission.
    /// </summary>
    private const string OneQuestion =
        """{"code":200,"questions":[{"qid":"q1","cid":"c1","type":"choose_sentence","question":"?","sentences":["right","wrong"],"correctIndex":0}]}""";

    private readonly FakeBackend _fake = new() { Body = OneQuestion };
    private readonly AppSession _app;

    public SubmissionTests()
    {
        _app = new AppSession(_fake.Address);
        Learners.Store("learner", "token");
    }

    public void Dispose()
    {
        // The app is stopped before the backend, so it does not go on sending to a closed address.
        _app.Dispose();
        _fake.Dispose();
    }

    /// <summary>Opens the practice and answers its one question right, up to the first submission attempt.</summary>
    private void AnswerTheOnlyQuestion()
    {
        _app.Host.LoadScene(SceneNames.QA);
        // The sentence buttons can be clicked only once the question has arrived and been shown.
        _app.Host.Expect(() => QA.instance?.question is not null, "the question");
        var qa = QA.instance!;
        _app.Host.Click(PracticeRun.Button(qa.sentencesContainer, "right"));
    }

    private List<JsonElement> Submissions()
    {
        // The lock keeps the fake from recording a request while the list is read. ToList must
        // stay inside it, because the query runs only when it is enumerated.
        lock (_fake.Requests)
            return _fake.Requests.Where(r => r.Path == "/api/practice/submit").Select(r => JsonDocument.Parse(r.Body).RootElement).ToList();
    }

    /// <summary>
    /// All three kinds of failure have to be treated alike: each one is retried and none may count
    /// as accepted.
    /// </summary>
    [Theory]
    [InlineData(500, "{\"code\":200}")]        // an HTTP failure
    [InlineData(200, "{\"code\":503}")]        // a reply that is not a success
    [InlineData(200, "not json at all")]       // an unreadable reply
    public void Three_failed_attempts_carry_one_id_then_a_notice_and_the_menu_and_the_results_stay_pending(int status, string body)
    {
        AnswerTheOnlyQuestion();
        _fake.Status = status;
        _fake.Body = body;
        _app.Host.Expect(() => Course.instance?.isSubmittingCourse == true, "the submission");
        var started = Time.time;

        _app.Host.Expect(() => Submissions().Count == 3, "three attempts", maxFrames: 900);
        // The attempts must share one id, so that a backend can recognise a repeated submission of
        // the same results.
        var ids = Submissions().Select(s => s.GetProperty("submissionId").GetString()).Distinct().ToList();
        Assert.Single(ids);
        // The id is a GUID in lower-case hexadecimal digits with dashes.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", ids[0]);
        // Measured in the app's own time from the start of the submission: the pauses between the
        // three attempts add up to at least 4 seconds.
        Assert.InRange(Time.time - started, 4f, 4.5f);

        _app.Host.Expect(() => _app.Log.Contains("Practice submission failed after 3 attempts."), "the last failure");
        Assert.NotNull(GameObject.Find("Pop"));
        // The notice first appears over the practice scene, and the menu follows only after about
        // two seconds.
        Assert.Equal(SceneNames.QA, SceneManager.GetActiveScene().name);
        _app.Host.Wait(2.1f);
        Assert.Equal(SceneNames.Menu, SceneManager.GetActiveScene().name);

        // What is kept carries the id that was sent, with the score of 1 for one right answer and
        // its log.
        var pending = Assert.Single(PendingPractice.All());
        Assert.Equal(ids[0], pending.submissionId);
        Assert.Equal(1, pending.score);
        Assert.Equal(["right"], pending.logs.Select(l => l.answer));
        // The token is never kept with the results.
        Assert.DoesNotContain("token", PlayerPrefs.GetString(PrefKeys.PendingPractice));
    }

    [Fact]
    public void A_reply_on_the_second_attempt_shows_the_results_without_a_notice_and_a_new_practice_gets_a_new_id()
    {
        AnswerTheOnlyQuestion();
        _fake.Status = 500;
        _app.Host.Expect(() => Submissions().Count == 1, "the first attempt");
        // The backend recovers after it has recorded the first attempt and before the retry, so
        // the second attempt is the one that succeeds.
        _fake.Status = 200;
        _fake.Body = """{"code":200,"score":1,"corrects":1,"incorrects":0}""";

        _app.Host.Expect(() => TheEndPanel.instance?.button?.activeSelf == true, "the results", maxFrames: 300);
        Assert.Equal(2, Submissions().Count);
        // A failure that is followed by a success stays silent: the notice belongs to the third
        // failure only.
        Assert.Null(GameObject.Find("Pop"));
        Assert.True(TheEndPanel.instance!.flawlessResult!.activeSelf);
        // Acceptance clears both the current id and the kept results. If the id stayed, the next
        // practice would be sent under the old one.
        Assert.Null(Course.instance!.currentSubmissionId);
        Assert.Empty(PendingPractice.All());
        var first = Submissions()[0].GetProperty("submissionId").GetString();

        // The question reply has to return before the scene is loaded again, since the fake gives
        // the same body to all requests.
        _fake.Body = OneQuestion;
        AnswerTheOnlyQuestion();
        _fake.Body = """{"code":200,"score":1,"corrects":1,"incorrects":0}""";
        _app.Host.Expect(() => Submissions().Count == 3, "the next practice's submission");
        // Two attempts came from the first practice, so index 2 is the first attempt of the
        // second.
        Assert.NotEqual(first, Submissions()[2].GetProperty("submissionId").GetString());
    }

    /// <summary>
    /// An empty list in a successful reply and a reply with another code have the same outcome.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":200,\"questions\":[]}")]
    [InlineData("{\"code\":404,\"respond\":\"nothing\"}")]
    public void Nothing_to_practise_shows_a_notice_and_returns_to_the_menu_without_a_submission(string body)
    {
        _fake.Body = body;
        _app.Host.LoadScene(SceneNames.QA);
        _app.Host.Expect(() => SceneManager.GetActiveScene().name == SceneNames.Menu, "the menu");

        Assert.Equal(QA.NothingToPractiseNotice, GameObject.Find("Pop")?.GetComponentInChildren<Verbora.Engine.UI.Label>()?.text);
        Assert.Empty(Submissions());
    }
}
