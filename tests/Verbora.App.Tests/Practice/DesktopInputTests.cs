/*
 * Drives the practice scene with key presses and drags on a headless host, then checks the outcome
 * in the practice log or in the word boxes of the two areas. Each test starts its own run with the
 * lesson questions it needs, in the order it needs them, and opens the scene before sending input.
 * Number keys count from 1 in the order things stand on screen, so the tests look positions up
 * there instead of assuming the lesson's order.
 */
using Verbora.App.Practice;
using Verbora.App.Tests.Support;
using Verbora.Engine;
using Verbora.Engine.Hosting;
using QA = Verbora.App.Practice.QA;

namespace Verbora.App.Tests.Practice;

/// <summary>Keyboard and mouse use of a desktop: number keys, Enter, Backspace, and dragging word boxes.</summary>
public sealed class DesktopInputTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    /// <summary>
    /// Box order is kept, so a result serves both to compare a sentence and to find the number key
    /// of a word.
    /// </summary>
    private static List<string?> Words(SafeWordWrapLayout area) => area.Boxes().Select(b => b.word).ToList();

    /// <summary>
    /// The same digit in Latin, Persian and Arabic-Indic form; all three must pick the second
    /// sentence.
    /// </summary>
    [Theory]
    [InlineData("2")]
    [InlineData("۲")]
    [InlineData("٢")]
    public void A_number_key_picks_that_sentence(string key)
    {
        using var run = PracticeRun.Start(backend.Server, cid => [PracticeRun.Lesson(cid)[1]]);
        run.Open();
        // Read from the screen before the key goes in, because the second button need not hold the
        // question's second sentence.
        var second = QA.VisibleButtons(run.Qa.sentencesContainer)[1].label!.text;

        run.App.Host.Type(key);

        Assert.Equal(second, Assert.Single(run.Qa.logs).answer);
    }

    [Fact]
    public void Number_keys_pair_a_left_word_with_a_right_word()
    {
        using var run = PracticeRun.Start(backend.Server);
        run.Open();
        var qa = run.Qa;
        var left = QA.VisibleButtons(qa.leftWordsContainer).Select(b => b.label!.text).ToList();
        var right = QA.VisibleButtons(qa.rightWordsContainer).Select(b => b.label!.text).ToList();
        foreach (var word in left)
        {
            // Partners share an index in the question's two lists: "hello" at 0 goes with the
            // right word at 0. The keys come from the screen positions taken before the loop, so a
            // word must keep its number after another pair is matched.
            var partner = qa.question!.rightWords[qa.question.leftWords.IndexOf(word)];
            run.App.Host.Type((left.IndexOf(word) + 1).ToString());
            run.App.Host.Type((right.IndexOf(partner) + 1).ToString());
        }

        Assert.Equal((true, QA.AllPairsMatched), (qa.logs[^1].answered, qa.logs[^1].answer));
    }

    [Fact]
    public void Keys_build_check_and_undo_a_sentence()
    {
        // The sentence to build comes first and a choice second, so the last Enter has a question
        // to move on to.
        using var run = PracticeRun.Start(backend.Server, cid => [PracticeRun.Lesson(cid)[2], PracticeRun.Lesson(cid)[1]]);
        run.Open();
        var qa = run.Qa;
        // Looks the position up again for each word, since a placed box leaves the options and the
        // numbers behind it shift. A word that is not there gives -1 + 1, the key "0".
        void Key(string word) => run.App.Host.Type((Words(qa.optionsLayout!).IndexOf(word) + 1).ToString());

        Key("live");
        Key("I");
        // Backspace takes back the box placed last: "I" goes and "live" stays. The step lets a
        // frame pass before the boxes are read.
        run.App.Host.Press(KeyCode.Backspace);
        run.App.Host.Step();
        Assert.Equal(["live"], Words(qa.answerWrapLayout!));
        run.App.Host.Press(KeyCode.Backspace);
        run.App.Host.Step();
        Assert.Empty(Words(qa.answerWrapLayout!));

        foreach (var word in new[] { "I", "live", "in", "New", "York." }) Key(word);
        // The first Enter checks the sentence and logs it; the second, below, continues to the
        // next question.
        run.App.Host.Press(KeyCode.Return);
        Assert.True(Assert.Single(qa.logs).answered);
        run.App.Host.Press(KeyCode.Return);
        run.App.Host.Step();
        Assert.Equal(run.Cid + "-choose", run.Current);
    }

    [Fact]
    public void Keys_do_nothing_while_the_report_form_is_open()
    {
        using var run = PracticeRun.Start(backend.Server, cid => [PracticeRun.Lesson(cid)[1]]);
        run.Open();
        GameObject.FindFirstObjectByType<ReportQuestion>()!.Open();

        // With the form closed this key would pick the first sentence and log an answer, so an
        // empty log shows it was ignored.
        run.App.Host.Type("1");

        Assert.Empty(run.Qa.logs);
    }

    [Fact]
    public void A_dragged_box_lands_where_it_is_dropped_and_goes_back_when_dropped_on_the_options()
    {
        using var run = PracticeRun.Start(backend.Server, cid => [PracticeRun.Lesson(cid)[2]]);
        run.Open();
        var qa = run.Qa;
        // Finds the box anew for each drag, in the area that should hold it at that moment; First
        // throws if an earlier drop went elsewhere.
        GameObject Box(SafeWordWrapLayout area, string word) => area.Boxes().First(b => b.word == word).gameObject;
        var host = run.App.Host;
        var answers = HeadlessHost.PointOf(qa.answerWrapLayout!.gameObject);
        var options = qa.optionsLayout!;

        host.Drag(HeadlessHost.PointOf(Box(options, "live")), answers);
        host.Step(2);
        Assert.Equal(["live"], Words(qa.answerWrapLayout));

        // Dropped just left of "live": it goes in front of it.
        var live = HeadlessHost.PointOf(Box(qa.answerWrapLayout, "live"));
        host.Drag(HeadlessHost.PointOf(Box(options, "I")), live - new System.Numerics.Vector2(40, 0));
        host.Step(2);
        Assert.Equal(["I", "live"], Words(qa.answerWrapLayout));

        // Dropped on the options area: back to the end of it.
        host.Drag(HeadlessHost.PointOf(Box(qa.answerWrapLayout, "I")), HeadlessHost.PointOf(options.gameObject));
        host.Step(2);
        Assert.Equal(["live"], Words(qa.answerWrapLayout));
        Assert.Equal("I", Words(options)[^1]);

        // Dropped outside both areas: back in its place.
        host.Drag(HeadlessHost.PointOf(Box(qa.answerWrapLayout, "live")), new System.Numerics.Vector2(20, 20));
        host.Step(2);
        Assert.Equal(["live"], Words(qa.answerWrapLayout));
        // Moving boxes about must not submit anything; an answer is logged when it is checked.
        Assert.Empty(qa.logs);
    }
}
