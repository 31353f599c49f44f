using Verbora.Engine;

namespace Verbora.App.Scenes.QA;

/// <summary>The day streak after the verdict: the same panel as after a lesson, with its celebration.</summary>
public static class StreakScreen
{
    public static void Build(RectTransform canvas, Practice.Course course) =>
        course.streakCheck = Course.StreakScreen.Build(canvas, AppConfig.SyncStreaksPath);
}
