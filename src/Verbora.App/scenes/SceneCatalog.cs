/*
 * Gives SceneManager a build method for each scene name; RegisterAll must run before a scene is
 * loaded by name, as ScreenPreview and PlaceholderScene do.
 */
using Verbora.App.Scenes.Course;
using Verbora.App.Scenes.Menu;
using Verbora.App.Scenes.QA;
using Verbora.App.Shell;
using Verbora.Engine;

namespace Verbora.App.Scenes;

/// <summary>Registers the app's three scenes by name.</summary>
public static class SceneCatalog
{
    public static void RegisterAll()
    {
        SceneManager.RegisterScene(SceneNames.Menu, MenuScene.Build);
        SceneManager.RegisterScene(SceneNames.Course, CourseScene.Build);
        SceneManager.RegisterScene(SceneNames.QA, QAScene.Build);
    }
}
