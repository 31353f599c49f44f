using Verbora.App.Home;
using Verbora.App.Tests.Support;

namespace Verbora.App.Tests.Home;

/// <summary>The home screen on summary replies the real backend never sends: other stage lists, levels and percentages.</summary>
public sealed class SummaryShapeTests : IDisposable
{
    private readonly FakeBackend _fake = new();
    private readonly HomeRun _run;

    public SummaryShapeTests()
    {
        _run = new HomeRun(_fake.Address);
        Learners.Store("learner", "token");
    }

    public void Dispose()
    {
        _run.Dispose();
        _fake.Dispose();
    }

    private MainMenu Menu => _run.Menu;

    [Theory]
    [InlineData(7, "7", 1f, 0.4f, 0f)]
    [InlineData(5, "5", 1f, 0.25f, 0f)]     // just entered a stage: the floor, not 0
    [InlineData(10, "10", 1f, 1f, 0.25f)]   // the last stage runs to no end
    [InlineData(12, "12", 1f, 1f, 0.25f)]
    [InlineData(1, "1", 0.25f, 0f, 0f)]     // 1 of 5 is below the floor
    [InlineData(0, "1", 0.25f, 0f, 0f)]     // level 0 reads as 1, on the number and in the strip
    public void The_strip_fills_each_stage_by_the_share_of_its_levels_reached(int level, string shown, float free, float second, float third)
    {
        _fake.Body = FakeSummary.Json(level: level, minLevels: [0, 5, 10]);
        _run.LandOnHome(FakeSummary.Name);

        Assert.Equal(shown, Menu.lvlText!.text);
        Assert.Equal(new[] { free, second, third, 0, 0, 0, 0, 0 }, Menu.stages.Select(s => s.green!.fillAmount));
        Assert.Equal(new[] { free == 1, second == 1, third == 1 }, Menu.stages.Take(3).Select(s => s.tick!.activeSelf));
    }

    [Theory]
    [InlineData(2, "2%", 0.05f, 0.2f)]      // the bar keeps its floor; the grade item its own
    [InlineData(40, "40%", 0.4f, 0.4f)]
    [InlineData(150, "150%", 1f, 1f)]       // shown as sent, the bar full
    [InlineData(33.5, "34%", 0.335f, 0.335f)]
    public void The_stage_bar_and_the_current_grade_follow_the_percentage_within_their_floors(double percent, string text, float bar, float gradeFill)
    {
        _fake.Body = FakeSummary.Json(level: 7, percent: percent, minLevels: [0, 5, 10]);
        _run.LandOnHome(FakeSummary.Name);

        Assert.Equal(text, Menu.stagePercent!.text);
        _run.At(2.05f);
        Assert.Equal(bar, Menu.stageSlider!.value, 4);

        _run.At(2.45f);
        var elementary = _run.Grades.gradeItems[(int)Grades.Grade.Elementary];
        Assert.Equal(_run.Grades.green, elementary._bg!.color);
        Assert.Equal(gradeFill, elementary._bg.fillAmount, 4);
    }

    [Fact]
    public void The_grade_row_is_white_until_2_4_seconds_after_the_summary_then_green_up_to_the_level()
    {
        _fake.Body = FakeSummary.Json(level: 22, stage: "PostgraduateDiploma", percent: 20, minLevels: [0, 5, 12, 20, 30, 42, 56, 72]);
        _run.LandOnHome(FakeSummary.Name);
        var row = _run.Grades.gradeItems;

        _run.At(2.35f);
        Assert.All(row, i => Assert.Equal(_run.Grades.white, i._bg!.color));

        _run.At(2.45f);
        Assert.Equal([true, true, true, true, false, false, false, false], row.Select(i => i._bg!.color == _run.Grades.green));
        Assert.Equal(0.2f, row[(int)Grades.Grade.PostgraduateDiploma]._bg!.fillAmount, 4);
        Assert.Equal([true, true, true, false, false, false, false, false], row.Select(i => i._tick!.activeSelf));
    }

    [Fact]
    public void A_grade_missing_from_the_stage_list_is_never_reached()
    {
        // Only Free and Elementary listed: every other grade stays white, however high the level.
        _fake.Body = FakeSummary.Json(level: 80, minLevels: [0, 5]);
        _run.LandOnHome(FakeSummary.Name);
        _run.At(2.45f);
        Assert.Equal([true, true, false, false, false, false, false, false],
            _run.Grades.gradeItems.Select(i => i._bg!.color == _run.Grades.green));
    }

    [Theory]
    [InlineData("Free", "", false)]        // the free stage has no Persian name: no empty caption
    [InlineData("Elementary", "ابتدایی", true)]
    public void The_header_stage_chip_shows_only_with_a_stage_name(string stage, string title, bool chipShown)
    {
        _fake.Body = FakeSummary.Json(level: 3, stage: stage);
        _run.LandOnHome(FakeSummary.Name);
        _run.At(0.1f);

        Assert.Equal(title, Menu.miniStageTitle!.text);
        Assert.Equal(chipShown, Menu.miniStageTitle.transform.parent!.gameObject.activeSelf);
    }
}
