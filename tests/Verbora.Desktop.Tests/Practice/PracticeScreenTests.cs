using Verbora.App.Practice;
using Verbora.App.Scenes;
using Verbora.App.Shell;
using Verbora.Desktop.Tests.Display;
using Verbora.Engine;
using QA = Verbora.App.Practice.QA;

namespace Verbora.Desktop.Tests.Practice;

/// <summary>The practice's make-sentence screen in a real window: a Persian question over English word boxes.</summary>
[Collection(DisplayCollection.Name)]
public class PracticeScreenTests(DisplayFixture display) : WindowTest(display)
{
    [SkippableFact]
    public void English_word_boxes_flow_left_to_right_under_the_persian_question()
    {
        var path = ShotPath("practice.png", "VERBORA_KEEP_PRACTICE_SCREENSHOT");
        using var host = ScreenshotHost(path, 30);
        AppConfig.BackendAddress = "http://127.0.0.1:9";   // nothing answers: the scene's own fetch is cancelled below
        SceneCatalog.RegisterAll();
        SceneManager.LoadScene(SceneNames.QA);
        host.FrameShown += frame =>
        {
            if (frame != 2 || QA.instance is not { } qa) return;
            qa.CancelInvoke(nameof(QA.FetchQuestions));
            qa.questions.Add(new QA.Question
            {
                qid = "q", cid = "c", question = "این جمله را به انگلیسی بساز:\nمن در نیویورک زندگی می‌کنم.",
                answer = new QA.Answers { answers = ["I live in New York."], options = ["York.", "in", "I", "live", "New", "shoes"] },
            });
            qa.PrepareQuestions();
            foreach (var word in new[] { "I", "live" })
                qa.optionsLayout!.Boxes().First(b => b.word == word).Action();
        };

        Assert.Equal(0, host.Run());

        var qa = QA.instance!;
        using var shot = Screenshot.Load(path);
        var white = Verbora.Engine.Color.white.ToSk();
        // Ink inside every box: each word was shaped and drawn.
        var answers = qa.answerWrapLayout!.Boxes().ToList();
        var options = qa.optionsLayout!.Boxes().ToList();
        Assert.Equal(["I", "live"], answers.Select(b => b.word));
        Assert.Equal(4, options.Count);
        foreach (var box in answers.Concat(options))
        {
            var r = SmokeScreen.PixelsOf(box.label!.gameObject);
            Assert.True(shot.CountUnlike(white, (int)r.x, (int)r.y, (int)r.xMax, (int)r.yMax) > 20, $"no text in the box of '{box.word}'");
        }
        // The answer reads left to right: "I" first, at the area's left edge; "live" after it on the same row.
        var first = SmokeScreen.PixelsOf(answers[0].gameObject);
        var second = SmokeScreen.PixelsOf(answers[1].gameObject);
        var area = SmokeScreen.PixelsOf(qa.answerWrapLayout.gameObject);
        Assert.InRange(first.x - area.x, 0, 2);
        Assert.True(second.x > first.xMax, $"'live' at {second.x} is not right of 'I' ending at {first.xMax}");
        Assert.Equal(first.y, second.y, 1f);
        // The Persian question is drawn in its card.
        var question = SmokeScreen.PixelsOf(qa.question_text!.gameObject);
        Assert.True(shot.CountUnlike(white, (int)question.x, (int)question.y, (int)question.xMax, (int)question.yMax) > 800, "no question text");
    }
}
