namespace Verbora.App.Scenes.Course;

/// <summary>The "Course" scene (the video lesson); its screens come with the lesson, until then a placeholder.</summary>
public static class CourseScene
{
    public static void Build() => PlaceholderScene.Build("درس ویدیویی");
}
