using System.Numerics;
using Verbora.App.Shell;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Scenes;

/// <summary>A scene whose screens are not built yet: a title and a way back to the home scene.</summary>
public static class PlaceholderScene
{
    public static void Build(string title)
    {
        var canvas = SceneCanvas.Build();
        Ui.Text(canvas.transform, "Title", title, Theme.Title, Theme.Text, TextAnchor.MiddleCenter, bold: true)
            .transform.Place(new Vector2(0.5f, 0.6f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 200));
        Ui.Button(canvas.transform, "Back", "بازگشت", Theme.Primary, Theme.OnPrimary, () => SceneManager.LoadScene(SceneNames.Menu))
            .transform.Place(new Vector2(0.5f, 0.4f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, Theme.ButtonHeight));
    }
}
