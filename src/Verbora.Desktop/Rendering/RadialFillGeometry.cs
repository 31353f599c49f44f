using System.Numerics;

namespace Verbora.Desktop.Rendering;

/// <summary>
/// The outline of a radially filled image, in the image's normalised space (0..1 each way, y up): the centre,
/// then the rectangle's edge from the start direction round to the fill amount. Being normalised, a quarter
/// fill covers exactly a quarter of any rectangle, square or not.
/// </summary>
internal static class RadialFillGeometry
{
    private static readonly float[] CornerAngles = [45f, 135f, 225f, 315f];

    /// <summary>Degrees (counter-clockwise from the right) of the start direction: origin 0 bottom, 1 right, 2 top, 3 left.</summary>
    public static float StartAngle(int origin) => (((origin % 4) + 4) % 4) switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };

    /// <summary>
    /// Fills <paramref name="points"/> with the fan: points[0] is the centre, the rest run along the edge in the
    /// fill's direction. Returns the number of points (0 when nothing is filled).
    /// </summary>
    public static int Fan(float amount, int origin, bool clockwise, Span<Vector2> points)
    {
        if (points.Length < 7) throw new ArgumentException("A radial fan needs room for 7 points.", nameof(points));
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return 0;
        var start = StartAngle(origin);
        var sweep = amount * 360f;
        var sign = clockwise ? -1f : 1f;

        var n = 0;
        points[n++] = new Vector2(0.5f, 0.5f);
        points[n++] = EdgePoint(start);
        Span<float> along = stackalloc float[4];
        var corners = 0;
        foreach (var corner in CornerAngles)
        {
            var d = Mod360((corner - start) * sign);
            if (d > 0f && d < sweep) along[corners++] = d;
        }
        along[..corners].Sort();
        foreach (var d in along[..corners]) points[n++] = EdgePoint(start + sign * d);
        points[n++] = EdgePoint(start + sign * sweep);
        return n;
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> leaves the unit square.</summary>
    public static Vector2 EdgePoint(float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(r), MathF.Sin(r));
        var reach = MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y));
        var p = new Vector2(0.5f, 0.5f) + dir * (0.5f / reach);
        return Vector2.Clamp(p, Vector2.Zero, Vector2.One);
    }

    private static float Mod360(float degrees)
    {
        var m = degrees % 360f;
        return m < 0 ? m + 360f : m;
    }
}
