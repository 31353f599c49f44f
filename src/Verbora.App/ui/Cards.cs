using System.Numerics;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.UI;

/// <summary>The card-shaped surfaces of the app's look: a centred form card, a card laid on a screen, a dialog.</summary>
public static class Cards
{
    /// <summary>A card across the width (minus margins) centred at <paramref name="centreY"/> of its parent;
    /// its children stack top to bottom.</summary>
    public static RectTransform Centred(RectTransform parent, string name, float centreY, float height)
    {
        var card = Ui.Panel(parent, name, Theme.Surface, Theme.Radius * 1.5f);
        card.transform.anchorMin = new Vector2(0, centreY);
        card.transform.anchorMax = new Vector2(1, centreY);
        card.transform.pivot = new Vector2(0.5f, 0.5f);
        card.transform.sizeDelta = new Vector2(-2 * Theme.Margin, height);
        card.transform.anchoredPosition = Vector2.Zero;
        Ui.Column(card.gameObject, spacing: 28, padding: 56);
        return card.transform;
    }

    /// <summary>A card laid on a screen at <paramref name="top"/> with the card margins; it takes no touches itself.</summary>
    public static RectTransform Placed(RectTransform parent, string name, float top, float height)
    {
        var card = Ui.Panel(parent, name, Theme.Surface, Theme.CardRadius);
        card.raycastTarget = false;
        card.transform.TopBand(top, height, Theme.CardMargin);
        return card.transform;
    }

    /// <summary>A dimmed full-screen layer that takes every touch, with a card whose children stack top to
    /// bottom; hidden until shown.</summary>
    public static (GameObject scrim, RectTransform card) Dialog(RectTransform parent, string name, float height)
    {
        var scrim = Ui.Panel(parent, name, Theme.Scrim);
        scrim.transform.Stretch();
        var card = Ui.Panel(scrim.transform, "Card", Theme.Surface, Theme.CardRadius);
        card.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080 - 2 * Theme.Margin, height));
        Ui.Column(card.gameObject, spacing: 24, padding: 56);
        // At least the given height, taller when its column needs more, so the last control stays on the card.
        card.gameObject.AddComponent<LayoutElement>().minHeight = height;
        card.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scrim.gameObject.SetActive(false);
        return (scrim.gameObject, card.transform);
    }
}
