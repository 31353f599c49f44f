using System.Numerics;
using Verbora.App.Catalogue;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Scenes.Menu;

/// <summary>The catalogue section over the home: its band and, until the list arrives, a line saying it is coming.</summary>
public static class CatalogueScreen
{
    /// <summary>Builds the section (hidden) under <paramref name="canvas"/> and returns its root.</summary>
    public static GameObject Build(RectTransform canvas)
    {
        var panel = Section.Build(canvas, "Courses", "درس‌ها", out var body);
        panel.AddComponent<ListCourses>();
        Ui.Text(body, "Empty", "فهرست درس‌ها به‌زودی همین‌جا نمایش داده می‌شه.", Theme.Body, Theme.TextMuted, TextAnchor.MiddleCenter)
            .transform.Place(new Vector2(0.5f, 0.6f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 200));
        panel.SetActive(false);
        return panel;
    }
}
