/*
 * Exercises the report form inside a running practice, with the real backend accepting the
 * reports. Send opens the form, fills it in, submits it and then runs frames until the reply has
 * been dealt with. After that the tests look at the question queue, the remaining counter and the
 * verdict. Other tests cover the length limit, the layout of the form and the back key, which
 * shares its presses between the form and the scene.
 */
using Verbora.App.Practice;
using Verbora.App.Shell;
using Verbora.App.Tests.Support;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Tests.Practice;

/// <summary>Reporting a question on the real backend: the limit, the drop of the reported question, the end.</summary>
public sealed class ReportTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    /// <summary>
    /// Searched for again at each use, so no reference outlives its scene. It can be used only once
    /// the practice scene is open.
    /// </summary>
    private static ReportQuestion Report => GameObject.FindFirstObjectByType<ReportQuestion>()!;

    private static void Send(PracticeRun run, string text)
    {
        Report.Open();
        Report.reportTxt!.text = text;
        run.App.Host.Step();
        run.Click(Report.submit!.gameObject);
        // reportedQid names the question while its reply is awaited and turns null afterwards, so
        // the queue is safe to read only after this wait.
        run.App.Host.Expect(() => Report.reportedQid is null, "the report's reply");
    }

    /// <summary>
    /// The rows sit on both sides of the limit: 500 characters still go out and 501 do not. An
    /// empty report is allowed.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(37, true)]
    [InlineData(500, true)]
    [InlineData(501, false)]
    public void The_counter_reads_the_limit_first_and_the_form_sends_at_most_500_characters(int length, bool sendable)
    {
        using var run = PracticeRun.Start(backend.Server);
        run.Open();
        Report.Open();
        Report.reportTxt!.text = new string('ب', length);
        // The counter, its colour and the button follow the text only once a frame has run.
        run.App.Host.Step();

        Assert.Equal($"500/{length}", Report.reportTextCount!.text);
        Assert.Equal(sendable, Report.submit!.interactable);
        Assert.Equal(sendable ? Report.Green : Report.Red, Report.reportTextCount.color);
        // Calling the method directly goes past the disabled button, so the limit has to hold here
        // too: at 501 characters the form stays open, at 500 it closes.
        Report.SendReport();
        Assert.Equal(!sendable, Report.reportPanel!.activeSelf);
    }

    [Fact]
    public void The_open_form_holds_its_send_and_cancel_controls_whole()
    {
        using var run = PracticeRun.Start(backend.Server);
        run.Open();
        Report.Open();
        run.App.Host.Step();
        var card = Report.reportPanel!.transform.Children().First(c => c.gameObject.name == "Card");
        // OnCard.Outside gives what sticks out of the card, so an empty result means that the
        // controls fit.
        Assert.Empty(OnCard.Outside(card));
    }

    [Fact]
    public void An_accepted_report_drops_the_question_and_reporting_the_last_open_one_ends_the_practice()
    {
        using var run = PracticeRun.Start(backend.Server, cid => [PracticeRun.Lesson(cid)[1], PracticeRun.Lesson(cid)[2]]);
        run.Open();
        run.AnswerRight();
        run.Next();
        Assert.Equal(run.Cid + "-make", run.Current);

        Send(run, "");

        Assert.Equal("گزارش ارسال شد. ممنونیم.", GameObject.Find("Pop")?.GetComponentInChildren<Label>()?.text);
        // The answered choose question stays in the list. With the make question dropped no open
        // one remains, and that ends the practice without another answer.
        Assert.Equal([run.Cid + "-choose"], run.Qa.questions.Select(q => q.qid));
        Assert.True(run.Qa.isQAEnded);
        run.App.Host.Expect(() => TheEndPanel.instance?.button?.activeSelf == true, "the verdict");
        // One question left in the set, right at the first try: flawless.
        Assert.True(TheEndPanel.instance!.flawlessResult!.activeSelf);
        Assert.Equal("0", Progression.instance!.counter!.text);
    }

    [Fact]
    public void A_report_accepted_after_the_next_question_appeared_drops_the_reported_one()
    {
        // The set is reordered to choose, make, match, so the reported question is the first one
        // shown.
        using var run = PracticeRun.Start(backend.Server, cid => [PracticeRun.Lesson(cid)[1], PracticeRun.Lesson(cid)[2], PracticeRun.Lesson(cid)[0]]);
        run.Open();
        // With no pause the queue moves on before the reply is handled, which is the overlap this
        // test needs.
        run.Qa.nextQuestionDelay = 0;
        Report.Open();
        run.App.Host.Step();
        run.Click(Report.submit!.gameObject);          // reports the choose question...
        run.AnswerWrong();                             // ...which, answered wrong, goes to the back at once
        run.App.Host.Expect(() => Report.reportedQid is null, "the report's reply");

        // The wrong answer turned the queue into make, match, choose. The reply then removes
        // choose by the id that was reported; removing the current question instead would have
        // lost make.
        Assert.Equal([run.Cid + "-make", run.Cid + "-match"], run.Qa.questions.Select(q => q.qid));
        Assert.Equal(run.Cid + "-make", run.Current);
        Assert.Equal("2", Progression.instance!.counter!.text);
    }

    [Fact]
    public void A_question_reported_after_a_right_answer_stays_answered()
    {
        using var run = PracticeRun.Start(backend.Server);
        run.Open();
        run.AnswerRight();
        Assert.True(Results.instance!.Correct!.activeSelf);

        Send(run, "the pairs are odd");

        // A question already answered right is not dropped by a report: all three remain, the
        // first keeps its answered mark, and Next goes on to choose as usual.
        Assert.Equal(3, run.Qa.QuestionsCount());
        Assert.True(run.Qa.questions[0].answered);
        run.Next();
        Assert.Equal(run.Cid + "-choose", run.Current);
    }

    [Fact]
    public void The_back_key_closes_the_form_first_takes_one_press_a_second_and_then_leaves()
    {
        using var run = PracticeRun.Start(backend.Server);
        run.Open();
        Report.Open();
        Report.reportTxt!.text = "half written";

        // With the form open, the key closes only the form, and the practice scene stays.
        run.App.Host.Press(KeyCode.Escape);
        Assert.False(Report.reportPanel!.activeSelf);
        run.App.Host.Step();
        Assert.Equal("", Report.reportTxt.text);
        run.App.Host.Press(KeyCode.Escape);            // within the second: not taken
        Assert.Equal(SceneNames.QA, SceneManager.GetActiveScene().name);

        // Once the second has passed, the next press is taken again, and with no form open it
        // leads to the menu.
        run.App.Host.Wait(1f);
        run.App.Host.Press(KeyCode.Escape);
        run.App.Host.Step();
        Assert.Equal(SceneNames.Menu, SceneManager.GetActiveScene().name);
    }
}
