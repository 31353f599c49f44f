/*
 * Decodes the icon's PNG at a large and a small size, then probes it at fractions of its side, so
 * the same three points test corner, square and bubble at both scales.
 */
using Verbora.Desktop.Platform;

namespace Verbora.Desktop.Tests.Platform;

public class AppIconTests
{
    [Theory]
    [InlineData(256)]
    [InlineData(48)]
    public void The_icon_is_an_indigo_rounded_square_with_a_white_bubble_on_a_clear_ground(int size)
    {
        var picture = new SkiaTextureDecoder().Decode(AppIcon.Png(size))!;
        Assert.Equal((size, size), (picture.Width, picture.Height));

        (byte R, byte G, byte B, byte A) At(float x, float y)
        {
            // Truncates to a whole pixel, then takes four bytes each: at size 48, At(0.1, 0.5) is
            // column 4, row 24, byte 4624.
            var i = ((int)(y * size) * size + (int)(x * size)) * 4;
            return (picture.Rgba[i], picture.Rgba[i + 1], picture.Rgba[i + 2], picture.Rgba[i + 3]);
        }

        Assert.Equal(0, At(0.01f, 0.01f).A);                 // rounded corners show the desktop behind
        var square = At(0.1f, 0.5f);
        Assert.True(square.A == 255 && square.B > 150 && square.R < 120, $"square {square}");
        var bubble = At(0.25f, 0.3f);
        Assert.True(bubble is { R: > 240, G: > 240, B: > 240, A: 255 }, $"bubble {bubble}");
    }
}
