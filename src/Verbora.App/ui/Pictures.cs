using System.Numerics;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.UI;

/// <summary>Pictures that only show: a bar's horizontal fill, a soft decoration circle.</summary>
public static class Pictures
{
    /// <summary>An image filling its parent that shows the share <see cref="Image.fillAmount"/> of itself, from
    /// the right as Persian reads.</summary>
    public static Image HorizontalFill(RectTransform parent, string name, Color color, float radius, float amount = 0)
    {
        var fill = Ui.Panel(parent, name, color, radius);
        fill.raycastTarget = false;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = 1;
        fill.fillAmount = amount;
        fill.transform.Stretch();
        return fill;
    }

    /// <summary>A faint white circle that gives a coloured band some depth.</summary>
    public static void Decoration(RectTransform parent, Vector2 anchor, Vector2 position, float size)
    {
        var circle = Ui.Panel(parent, "Decoration", Color.Hex("#FFFFFF14"));
        circle.sprite = AppArt.Circle;
        circle.raycastTarget = false;
        circle.transform.Place(anchor, new Vector2(0.5f, 0.5f), position, new Vector2(size, size));
    }
}
