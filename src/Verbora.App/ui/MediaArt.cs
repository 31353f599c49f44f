using System.Numerics;
using Verbora.Engine;

namespace Verbora.App.UI;

/// <summary>The media controls' pictures, drawn in code like <see cref="AppArt"/>: play, pause, heart, save, full screen, close.
/// White shapes, tinted by the image's colour.</summary>
public static class MediaArt
{
    private static readonly Lazy<Sprite> LazyPlay = new(() => AppArt.Draw(96, 96, (x, y) =>
    {
        var p = new Vector2(x + 0.5f, y + 0.5f);
        // A triangle pointing right: inside all three edges.
        var d = MathF.Max(MathF.Max(Edge(p, new(30, 18), new(30, 78)), Edge(p, new(30, 78), new(78, 48))), Edge(p, new(78, 48), new(30, 18)));
        return (Color.white, Mathf.Clamp01(0.5f - d));
    }));
    private static readonly Lazy<Sprite> LazyPause = new(() => AppArt.Draw(96, 96, (x, y) =>
    {
        var p = new Vector2(x + 0.5f, y + 0.5f);
        var bar = MathF.Min(Box(p, new(34, 48), new(9, 28)), Box(p, new(62, 48), new(9, 28)));
        return (Color.white, Mathf.Clamp01(0.5f - bar));
    }));
    private static readonly Lazy<Sprite> LazyHeart = new(() => AppArt.Draw(128, 128, (x, y) =>
    {
        // The classic heart curve (x² + y² - 1)³ - x² y³ <= 0, y pointing up.
        var u = (x + 0.5f - 64) / 46f;
        var v = -(y + 0.5f - 60) / 46f;
        var a = u * u + v * v - 1;
        var f = a * a * a - u * u * v * v * v;
        return (Color.white, Mathf.Clamp01(0.5f - f * 40));
    }));
    private static readonly Lazy<Sprite> LazySave = new(() => AppArt.Draw(96, 96, (x, y) =>
    {
        var p = new Vector2(x + 0.5f, y + 0.5f);
        var d = MathF.Min(MathF.Min(AppArt.Segment(p, new(48, 16), new(48, 62)), AppArt.Segment(p, new(30, 44), new(48, 62))),
            MathF.Min(AppArt.Segment(p, new(66, 44), new(48, 62)), AppArt.Segment(p, new(20, 78), new(76, 78))));
        return (Color.white, Mathf.Clamp01(5.5f - d));
    }));
    private static readonly Lazy<Sprite> LazyExpand = new(() => AppArt.Draw(96, 96, (x, y) =>
    {
        var p = new Vector2(x + 0.5f, y + 0.5f);
        var d = float.MaxValue;
        foreach (var (c, sx, sy) in new[] { (new Vector2(18, 18), 1, 1), (new Vector2(78, 18), -1, 1), (new Vector2(18, 78), 1, -1), (new Vector2(78, 78), -1, -1) })
            d = MathF.Min(d, MathF.Min(AppArt.Segment(p, c, c + new Vector2(20 * sx, 0)), AppArt.Segment(p, c, c + new Vector2(0, 20 * sy))));
        return (Color.white, Mathf.Clamp01(5f - d));
    }));
    private static readonly Lazy<Sprite> LazyClose = new(() => AppArt.Draw(96, 96, (x, y) =>
    {
        var p = new Vector2(x + 0.5f, y + 0.5f);
        var d = MathF.Min(AppArt.Segment(p, new(24, 24), new(72, 72)), AppArt.Segment(p, new(72, 24), new(24, 72)));
        return (Color.white, Mathf.Clamp01(5.5f - d));
    }));

    public static Sprite Play => LazyPlay.Value;
    public static Sprite Pause => LazyPause.Value;
    public static Sprite Heart => LazyHeart.Value;
    public static Sprite Save => LazySave.Value;
    public static Sprite Expand => LazyExpand.Value;
    public static Sprite Close => LazyClose.Value;

    /// <summary>Signed distance to the line through a and b, negative inside a triangle whose corners are given
    /// clockwise on screen (rows run from the top).</summary>
    private static float Edge(Vector2 p, Vector2 a, Vector2 b)
    {
        var n = Vector2.Normalize(new Vector2(b.Y - a.Y, a.X - b.X));
        return -Vector2.Dot(p - a, n);
    }

    private static float Box(Vector2 p, Vector2 centre, Vector2 half)
    {
        var q = Vector2.Abs(p - centre) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0);
    }
}
