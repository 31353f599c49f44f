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

    /// <summary>Shows <paramref name="texture"/> in <paramref name="image"/> filling it without stretching: the middle
    /// of the picture, cut to the image's proportions.</summary>
    public static void Cover(RawImage image, Texture2D texture)
    {
        image.texture = texture;
        image.color = Color.white;
        var size = image.transform.rect.size;
        if (texture.width <= 0 || texture.height <= 0 || size.X <= 0 || size.Y <= 0)
        {
            image.uvRect = new Rect(0, 0, 1, 1);
            return;
        }
        var picture = (float)texture.width / texture.height;
        var frame = size.X / size.Y;
        image.uvRect = picture > frame
            ? new Rect((1 - frame / picture) / 2, 0, frame / picture, 1)
            : new Rect(0, (1 - picture / frame) / 2, 1, picture / frame);
    }
}
