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
    /// of the picture, cut to the image's proportions. An image that fills a rounded frame (its parent's image) shows
    /// the picture with the frame's corners: the pixels outside them turn transparent, as a square photo would
    /// otherwise cover the rounding, and the frame's stand-in pictures drawn under it (a silhouette) are put away so
    /// they do not show through those corners.</summary>
    public static void Cover(RawImage image, Texture2D texture)
    {
        Fit(image, texture);
        var size = image.transform.rect.size;
        if (FrameRadius(image) is > 0 and var radius && texture.isDecoded && size.X > 0)
        {
            RoundCorners(texture, image.uvRect, radius * image.uvRect.width * texture.width / size.X);
            texture.MarkChanged();
            HideStandIns(image);
        }
    }

    private static void HideStandIns(RawImage image)
    {
        var frame = image.transform.parent!;
        for (var i = 0; i < frame.childCount; i++)
        {
            var child = frame.GetChild(i);
            if (child == image.transform) break;
            if (child.gameObject.GetComponent<Image>() is not null) child.gameObject.SetActive(false);
        }
    }

    private static float FrameRadius(RawImage image)
    {
        var parent = image.transform.parent;
        if (parent?.gameObject.GetComponent<Image>() is not { cornerRadius: > 0 } frame) return 0;
        return parent.rect.size == image.transform.rect.size ? frame.cornerRadius : 0;
    }

    private static void Fit(RawImage image, Texture2D texture)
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

    /// <summary>Fades out the pixels of <paramref name="uv"/>'s part of the picture that lie outside corners of
    /// <paramref name="radius"/> picture pixels, with a one-pixel soft edge.</summary>
    private static void RoundCorners(Texture2D texture, Rect uv, float radius)
    {
        int w = texture.width, h = texture.height;
        var left = (int)MathF.Round(uv.x * w);
        var right = (int)MathF.Round(uv.xMax * w);
        var top = (int)MathF.Round((1 - uv.yMax) * h);   // rows run from the top, uv from the bottom
        var bottom = (int)MathF.Round((1 - uv.y) * h);
        radius = MathF.Min(radius, MathF.Min(right - left, bottom - top) / 2f);
        var span = (int)MathF.Ceiling(radius);
        if (span <= 0) return;
        var pixels = texture.pixels;
        for (var row = 0; row < span; row++)
            for (var col = 0; col < span; col++)
            {
                // Distance of the pixel centre from the centre of the corner's circle.
                var dx = radius - (col + 0.5f);
                var dy = radius - (row + 0.5f);
                var cover = Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                if (dx < 0 || dy < 0 || cover >= 1f) continue;
                foreach (var (x, y) in (ReadOnlySpan<(int, int)>)[(left + col, top + row), (right - 1 - col, top + row),
                             (left + col, bottom - 1 - row), (right - 1 - col, bottom - 1 - row)])
                {
                    if (x < 0 || y < 0 || x >= w || y >= h) continue;
                    ref var alpha = ref pixels[(y * w + x) * 4 + 3];
                    alpha = (byte)MathF.Round(alpha * cover);
                }
            }
    }
}
