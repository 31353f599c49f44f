using System.Numerics;
using Verbora.Desktop.Rendering;

namespace Verbora.Desktop.Tests.Rendering;

public class RadialFillGeometryTests
{
    // At multiples of an eighth the fan's edge meets a corner or an edge's middle, so its area is exactly the amount.
    [Theory]
    [InlineData(0.125f)] [InlineData(0.25f)] [InlineData(0.375f)] [InlineData(0.5f)]
    [InlineData(0.625f)] [InlineData(0.75f)] [InlineData(0.875f)] [InlineData(1f)]
    public void Fan_covers_the_amount_of_the_image_from_every_origin_both_ways(float amount)
    {
        Span<Vector2> points = stackalloc Vector2[8];
        for (var origin = 0; origin < 4; origin++)
            foreach (var clockwise in new[] { true, false })
            {
                var n = RadialFillGeometry.Fan(amount, origin, clockwise, points);
                Assert.Equal(amount, FanArea(points[..n]), 3);
            }
    }

    [Theory]
    [InlineData(0, true, 0.25f, 0f)]      // from the bottom, clockwise: along the bottom edge to the left
    [InlineData(0, false, 0.75f, 0f)]     // anticlockwise: to the right
    [InlineData(1, true, 1f, 0.25f)]      // from the right, clockwise: downwards
    [InlineData(2, true, 0.75f, 1f)]      // from the top, clockwise: to the right
    [InlineData(2, false, 0.25f, 1f)]
    [InlineData(3, false, 0f, 0.25f)]     // from the left, anticlockwise: downwards
    public void A_small_fill_starts_at_its_origin_and_turns_its_way(int origin, bool clockwise, float x, float y)
    {
        Span<Vector2> points = stackalloc Vector2[8];
        var n = RadialFillGeometry.Fan(0.1f, origin, clockwise, points);
        // The middle of the wedge's outer edge lies on the expected side of the origin (y up).
        var middle = (points[1] + points[n - 1]) / 2;
        Assert.True(Vector2.Distance(middle, new Vector2(x, y)) < 0.3f, $"wedge middle {middle} for origin {origin}, clockwise {clockwise}");
    }

    [Fact]
    public void Nothing_filled_gives_no_points()
    {
        Span<Vector2> points = stackalloc Vector2[8];
        Assert.Equal(0, RadialFillGeometry.Fan(0f, 0, true, points));
    }

    private static float FanArea(ReadOnlySpan<Vector2> fan)
    {
        var area = 0f;
        for (var i = 1; i + 1 < fan.Length; i++)
        {
            var a = fan[i] - fan[0];
            var b = fan[i + 1] - fan[0];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) / 2;
        }
        return area;
    }
}
