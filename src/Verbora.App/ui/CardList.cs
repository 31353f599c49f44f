using System.Numerics;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.UI;

/// <summary>A vertically scrolling column of cards under a section's band (the catalogue's lessons, the feed's items).</summary>
public static class CardList
{
    /// <summary>Builds the list from <paramref name="top"/> down; cards go into <paramref name="content"/>.</summary>
    public static ScrollRect Build(RectTransform body, float top, out RectTransform content)
    {
        var view = Ui.Fill(body, "List", top: top);
        view.AddComponent<RectMask2D>();
        // An invisible surface so the wheel and drags between cards reach the list.
        var hit = view.AddComponent<Image>();
        hit.color = Color.clear;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.scrollSensitivity = 90;

        var items = Ui.Node(view.transform, "Content");
        items.transform.anchorMin = new Vector2(0, 1); items.transform.anchorMax = Vector2.One;
        items.transform.pivot = new Vector2(0.5f, 1);
        items.transform.sizeDelta = Vector2.Zero;
        var column = Ui.Column(items, spacing: 24);
        column.padding = new RectOffset((int)Theme.CardMargin, (int)Theme.CardMargin, 8, 40);
        items.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = items.transform;
        content = items.transform;
        return scroll;
    }
}
