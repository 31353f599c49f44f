/*
 * Plays whole practices through PracticeRun on a backend shared by the class and checks the QA
 * queue, its log and its score. The standard lesson asks a match, a choose and a make question in
 * that order, and a test can pass a function that builds another set from the run's cid. A right
 * answer adds 1 and a wrong one takes 3 and sends the question to the back of the queue. The first
 * test goes on to the verdict that the backend returns.
 */
using Verbora.App.Practice;
using Verbora.App.Tests.Support;
using Verbora.Engine;
using Verbora.Server.Practice;
using QA = Verbora.App.Practice.QA;

namespace Verbora.App.Tests.Practice;

/// <summary>The quiz engine's queue and log against the real backend: wrong answers come back, each answer counts once.</summary>
public sealed class QuizQueueTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    [Fact]
    public void A_wrong_answer_goes_to_the_back_and_the_practice_ends_only_when_it_is_answered_right()
    {
        using var run = PracticeRun.Start(backend.Server);
        run.Open();
        var order = new List<string>();
        // The id is noted before answering, because Next moves on to another question.
        void Answer(bool right)
        {
            var qid = run.Current;
            order.Add(qid);
            if (right) run.AnswerRight(); else run.AnswerWrong();
            run.Next();
        }

        Answer(true);   // match
        Answer(false);  // choose: to the back
        Answer(true);   // make
        // Three answers have been given, but the choose question still waits at the back, so the
        // practice must stay open.
        Assert.False(run.Qa.isQAEnded);
        Answer(true);   // choose again

        Assert.Equal([run.Cid + "-match", run.Cid + "-choose", run.Cid + "-make", run.Cid + "-choose"], order);
        Assert.Equal([true, false, true, true], run.Qa.logs.Select(l => l.answered));
        // The sum follows the order of the answers: right, wrong, right, right gives 1 - 3 + 1 + 1
        // = 0.
        Assert.Equal(1 - 3 + 1 + 1, run.Qa.GetScore());
        // The repeated question adds to both totals, giving 3 right and 1 wrong, while QIndex
        // stands at 3, the size of the set, and not at the 4 answers given.
        Assert.Equal((3f, 1f, 3), (run.Qa.totalCorrectAnswers, run.Qa.totalInCorrectAnswers, run.Qa.QIndex));

        // The backend's verdict: two right at the first try out of three, score 0: the negative panel and no cheer trail.
        run.App.Host.Expect(() => TheEndPanel.instance?.button?.activeSelf == true, "the verdict");
        var end = TheEndPanel.instance!;
        Assert.True(end.negativeResults!.activeSelf);
        Assert.False(end.flawlessResult!.activeSelf || end.positiveResults!.activeSelf);
        // The backend counts the choose question as wrong because of its first try, so it reports
        // 2 right where the app's own total above is 3.
        Assert.Equal("صحیح: 2\nغلط: 1\nامتیاز: 0", end.resultDetails!.text);
        // The pointer is held down for five frames so that a cheer would have time to appear. With
        // a score of 0 none may.
        run.App.Host.PointerDown(new System.Numerics.Vector2(200, 600));
        run.App.Host.Step(5);
        run.App.Host.PointerUp();
        Assert.DoesNotContain(end.transform.Children(), c => c.gameObject.name == "TouchCheer");
    }

    [Fact]
    public void A_set_of_one_question_answered_wrong_asks_it_again()
    {
        using var run = PracticeRun.Start(backend.Server, cid => [PracticeRun.Lesson(cid)[1]]);
        run.Open();
        run.AnswerWrong();
        // The extra tenth of a second takes the run safely past the pause before the next question
        // is shown.
        run.App.Host.Wait(run.Qa.nextQuestionDelay + 0.1f);

        // The only question is at once the back and the front of the queue, so the same id
        // returns. It must be open again, with exactly three sentence buttons showing, none left
        // over from the first round.
        Assert.Equal(run.Cid + "-choose", run.Current);
        Assert.False(run.Qa.answered);
        Assert.Equal(3, run.Qa.sentencesContainer!.Children().Count(c => c.gameObject.activeSelf));
    }

    [Fact]
    public void Pairs_are_matched_by_index_not_by_text_and_a_wrong_pair_logs_the_right_word()
    {
        // Both right words read "x", so only the index can tell the pairs apart. The third right
        // word has no partner on the left.
        using var run = PracticeRun.Start(backend.Server, cid =>
        [
            new() { Qid = cid + "-same", Cid = cid, Type = PracticeQuestion.MatchWords, Question = "?", LeftWords = ["a", "b"], RightWords = ["x", "x", "extra"] },
        ]);
        run.Open();
        var qa = run.Qa;
        QAQuestionButton Left(int i) => QA.VisibleButtons(qa.leftWordsContainer).First(b => b.label!.text == qa.question!.leftWords[i]);
        // One button serves for all right-hand selections below, since the index passed with it
        // decides the match, not the button's text.
        var anyRight = QA.VisibleButtons(qa.rightWordsContainer)[0];

        qa.SelectRightMatch(0, anyRight);                  // no left word selected: nothing
        Assert.Empty(qa.logs);
        qa.SelectLeftMatch(0, Left(0));
        qa.SelectLeftMatch(1, Left(1));                    // the selection moves to the second left word
        Assert.Equal("1", qa.selectedLeftWord);
        // Left word 1 is selected, so right index 0 is wrong although both texts are "x".
        qa.SelectRightMatch(0, anyRight);                  // same text "x", other index: a wrong pair
        Assert.Equal((false, "x"), (qa.logs[^1].answered, qa.logs[^1].answer));
        Assert.Equal(-3, qa.scores);
        // A wrong pair costs points but does not move the question back: the same object stays
        // current until its pairs are complete.
        Assert.Same(qa.question, qa.GetCurrentQuestion());

        run.App.Host.Wait(0.5f);
        qa.SelectLeftMatch(1, Left(1));
        qa.SelectRightMatch(1, anyRight);
        qa.SelectLeftMatch(0, Left(0));
        qa.SelectRightMatch(0, anyRight);                  // the extra right word is never needed

        Assert.Equal((true, QA.AllPairsMatched), (qa.logs[^1].answered, qa.logs[^1].answer));
        // Single right pairs are not logged: one entry is the wrong pair and the other the
        // completed question. The score is therefore -3 + 1 = -2.
        Assert.Equal(2, qa.logs.Count);
        Assert.Equal(-2, qa.scores);
    }

    [Fact]
    public void A_second_check_of_a_judged_sentence_records_nothing_again()
    {
        using var run = PracticeRun.Start(backend.Server, cid => [PracticeRun.Lesson(cid)[2], PracticeRun.Lesson(cid)[1]]);
        run.Open();
        // "New" and "in" are swapped, so the sentence uses all five words and is wrong only by its
        // order.
        run.Build(["I", "live", "New", "in", "York."]);
        Assert.False(run.Qa.CompareAnswers());
        Assert.False(run.Qa.CompareAnswers());
        Results.instance!.CheckAnswer();

        // The sentence is checked three times, twice directly and once through the results panel,
        // but only the first counts: one log entry, -3 instead of -9, and one move to the back.
        Assert.Single(run.Qa.logs);
        Assert.Equal(-3, run.Qa.scores);
        Assert.Equal([run.Cid + "-choose", run.Cid + "-make"], run.Qa.questions.Select(q => q.qid));
        Assert.Equal("I live in New York.", Results.instance.correctAnswer!.text);
        // Boxes stay where they are once judged.
        run.Click(run.Qa.answerWrapLayout!.Boxes().First().gameObject);
        Assert.Equal(5, run.Qa.answerWrapLayout.Boxes().Count());
    }

    [Fact]
    public void An_empty_answer_area_is_not_checked_and_white_space_options_make_no_box()
    {
        using var run = PracticeRun.Start(backend.Server, cid =>
        [
            new() { Qid = cid + "-tab", Cid = cid, Type = PracticeQuestion.MakeSentence, Question = "?", Answers = ["I am"], Options = "I \t am" },
        ]);
        run.Open();
        // Splitting at spaces leaves a lone tab between "I" and "am", which must not become a box.
        // The words are sorted first, so the order of the boxes does not matter here.
        Assert.Equal(["I", "am"], run.Qa.optionsLayout!.Boxes().Select(b => b.word).Order(StringComparer.Ordinal));

        // Nothing has been built yet, so the check only shows the empty status and vibrates. The
        // question stays open and unlogged.
        run.Click(run.App.Find("Canvas/Results/Check/CheckButton"));

        Assert.Empty(run.Qa.logs);
        Assert.True(Results.instance!.EmptyStatus!.activeSelf);
        Assert.Contains(150L, run.App.Vibrator.Calls);
        Assert.False(run.Qa.answered);
    }
}
