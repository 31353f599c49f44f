using System.Numerics;
using Verbora.App.UI;
using Verbora.Engine;

namespace Verbora.App.Scenes.Course;

/// <summary>The lesson screen's white icons, drawn in code once: play, pause, and the arrows of the jump buttons.</summary>
public static class LessonIcons
{
    private static readonly Lazy<Sprite> LazyPlay = new(() => Draw(96, (p) => Triangle(p, new(30, 18), new(30, 78), new(80, 48))));
    private static readonly Lazy<Sprite> LazyPause = new(() => Draw(96, (p) => MathF.Max(Box(p, 24, 18, 38, 78), Box(p, 58, 18, 72, 78))));

    public static Sprite Play => LazyPlay.Value;
    public static Sprite Pause => LazyPause.Value;

    private static float Box(Vector2 p, float x0, float y0, float x1, float y1) =>
        Mathf.Clamp01(MathF.Min(MathF.Min(p.X - x0, x1 - p.X), MathF.Min(p.Y - y0, y1 - p.Y)) + 0.5f);

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Edge(Vector2 p, Vector2 a, Vector2 b)
        {
            var n = Vector2.Normalize(new Vector2(b.Y - a.Y, a.X - b.X));
            return Vector2.Dot(p - a, n);
        }
        var d = MathF.Min(Edge(p, a, b), MathF.Min(Edge(p, b, c), Edge(p, c, a)));
        return Mathf.Clamp01(d + 0.5f);
    }

    // Square white icons: each shape gives only its coverage at a pixel centre.
    private static Sprite Draw(int size, Func<Vector2, float> coverage) =>
        AppArt.Draw(size, size, (x, y) => (Color.white, coverage(new Vector2(x + 0.5f, y + 0.5f))));
}
