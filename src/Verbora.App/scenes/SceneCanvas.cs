using Verbora.App.Shell;
using Verbora.App.UI;
using Verbora.Engine;

namespace Verbora.App.Scenes;

/// <summary>What every scene starts with: the run-wide objects, the scene's service client and the canvas its
/// screens are built on.</summary>
public static class SceneCanvas
{
    /// <param name="background">Lays the app's background over the whole canvas first (a scene whose screens cover it all needs none).</param>
    public static GameObject Build(bool background = true)
    {
        RunWideObjects.Build();
        new GameObject("BroadCaster").AddComponent<BroadCaster>();
        var canvas = Ui.CanvasRoot("Canvas", order: 0);
        if (background) Ui.Panel(canvas.transform, "Background", Theme.Background).transform.Stretch();
        return canvas;
    }
}
