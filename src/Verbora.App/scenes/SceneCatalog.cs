using Verbora.Engine;

namespace Verbora.App.Scenes;

/// <summary>Registers the app's three scenes by name.</summary>
public static class SceneCatalog
{
    public const string Course = "Course";
    public const string QA = "QA";

    public static void RegisterAll()
    {
        SceneManager.RegisterScene(MenuScene.Name, MenuScene.Build);
        SceneManager.RegisterScene(Course, () => PlaceholderScene.Build("درس ویدیویی"));
        SceneManager.RegisterScene(QA, () => PlaceholderScene.Build("تمرین"));
    }
}
