using Verbora.App.Practice;
using Verbora.App.UI;
using Verbora.Engine;

namespace Verbora.App.Scenes.Course;

/// <summary>The "Course" scene: the current course's details, the video lesson over them and the day streak panel.</summary>
public static class CourseScene
{
    public static void Build()
    {
        var canvas = SceneCanvas.Build(background: false);
        var course = canvas.AddComponent<Practice.Course>();
        course.getCourseDetails = AppConfig.CourseDetailsPath;

        var player = LessonScreen.Build(canvas.transform, out _);
        player.streakCheck = StreakScreen.Build(canvas.transform, AppConfig.SyncStreaksPath);
    }
}
