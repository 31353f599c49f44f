using Verbora.App.Home;
using Verbora.App.Practice;
using Verbora.App.Shell;
using Verbora.App.Tests.Support;
using Verbora.Engine;

namespace Verbora.App.Tests.Practice;

/// <summary>A practice on the real backend: the queue, the log, the end and the verdict.</summary>
public sealed class PracticeFlowTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    [Fact]
    public void A_practice_answered_right_by_mouse_ends_flawless_and_the_home_shows_the_experience()
    {
        using var run = PracticeRun.Start(backend.Server);
        run.Open();
        for (var i = 0; i < 3; i++)
        {
            run.AnswerRight();
            run.Next();
        }

        run.App.Host.Expect(() => TheEndPanel.instance?.button?.activeSelf == true, "the verdict");
        Assert.True(run.Qa.isQAEnded);
        Assert.Equal(3, run.Qa.GetScore());
        Assert.True(TheEndPanel.instance!.flawlessResult!.activeSelf);
        Assert.Equal("صحیح: 3\nغلط: 0\nامتیاز: 3", TheEndPanel.instance.resultDetails!.text);
        Assert.Equal(["All word pairs matched", "Ali is my friend.", "IliveinNewYork."], run.Qa.logs.Select(l => l.answer));
        Assert.Empty(PendingPractice.All());

        // The back key does nothing once the practice has ended.
        run.App.Host.Press(KeyCode.Escape);
        run.App.Host.Step();
        Assert.Equal(SceneNames.QA, SceneManager.GetActiveScene().name);

        // On through the day streak to the home screen, which shows the experience earned.
        run.Click(TheEndPanel.instance.button!);
        var streak = GameObject.FindFirstObjectByType<DayStreak>()!;
        Assert.True(streak.gameObject.activeSelf);
        run.App.Host.Expect(() => streak.countinue?.activeSelf == true, "the streak's way on");
        run.Click(streak.countinue!);
        run.App.Host.Expect(() => EngineObject.Exists(MainMenu.instance) && MainMenu.instance!.xpText?.text == "30/100", "the experience on the home screen");
    }
}
