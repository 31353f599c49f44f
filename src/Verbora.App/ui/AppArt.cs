using System.Numerics;
using Verbora.Engine;

namespace Verbora.App.UI;

/// <summary>
/// The app's small pictures, shared by every screen, drawn in code (anti-aliased shapes into textures) so the app ships no
/// image files for them: switch pictures, round badges, a soft glow, a tick and sparkle frames.
/// White shapes are tinted by the image's colour. Made once and shared.
/// </summary>
public static class AppArt
{
    private static readonly Lazy<Sprite> LazyCircle = new(() => Draw(128, 128, (x, y) => Disc(x, y, 64, 64, 62)));
    private static readonly Lazy<Sprite> LazyGlow = new(() => Draw(256, 256, (x, y) =>
    {
        var d = Vector2.Distance(new Vector2(x, y), new Vector2(128, 128)) / 128f;
        var a = Mathf.Clamp01(1f - d);
        return (Color.white, a * a);
    }));
    private static readonly Lazy<Sprite> LazyTick = new(() => Draw(96, 96, (x, y) =>
    {
        var p = new Vector2(x, y);
        var d = MathF.Min(Segment(p, new(22, 50), new(40, 68)), Segment(p, new(40, 68), new(74, 30)));
        return (Color.white, Mathf.Clamp01(6.5f - d));
    }));
    private static readonly Lazy<Sprite> LazyPerson = new(() => Draw(128, 128, (x, y) =>
    {
        var p = new Vector2(x + 0.5f, y + 0.5f);
        var head = Vector2.Distance(p, new Vector2(64, 50)) - 24;
        // Shoulders: an ellipse cut off by the picture's bottom edge (rows run from the top).
        var q = (p - new Vector2(64, 128)) / new Vector2(50, 44);
        var body = (q.Length() - 1) * 44;
        return (Color.white, Mathf.Clamp01(0.5f - MathF.Min(head, body)));
    }));
    private static readonly Lazy<Sprite> LazySwitchOn = new(() => Switch(on: true));
    private static readonly Lazy<Sprite> LazySwitchOff = new(() => Switch(on: false));
    private static readonly Lazy<List<Sprite>> LazySparkles = new(() => Enumerable.Range(0, 8).Select(Sparkle).ToList());

    /// <summary>A white disc (avatars, badges, dots).</summary>
    public static Sprite Circle => LazyCircle.Value;

    /// <summary>A white radial glow fading to transparent at its edge.</summary>
    public static Sprite Glow => LazyGlow.Value;

    /// <summary>A white head-and-shoulders outline for a learner without a picture.</summary>
    public static Sprite Person => LazyPerson.Value;

    /// <summary>A white check mark.</summary>
    public static Sprite Tick => LazyTick.Value;

    /// <summary>The switch picture for "on": a green track with the knob at the start of a right-to-left line.</summary>
    public static Sprite SwitchOn => LazySwitchOn.Value;

    /// <summary>The switch picture for "off": a grey track with the knob at the end.</summary>
    public static Sprite SwitchOff => LazySwitchOff.Value;

    /// <summary>Frames of a star that flares up and fades, for a one-shot sparkle.</summary>
    public static List<Sprite> Sparkles => LazySparkles.Value;

    private static Sprite Switch(bool on)
    {
        var track = on ? Color.Hex("#22C55E") : Color.Hex("#CBD5E1");
        const int w = 200, h = 112;
        var knobX = on ? 56f : w - 56f;
        return Draw(w, h, (x, y) =>
        {
            var p = new Vector2(x, y);
            var trackCover = Mathf.Clamp01(0.5f - Capsule(p, new(56, 56), new(w - 56, 56), 54));
            var shadow = Mathf.Clamp01(0.5f - (Vector2.Distance(p, new(knobX, 59)) - 46)) * 0.25f;
            var knob = Mathf.Clamp01(0.5f - (Vector2.Distance(p, new(knobX, 56)) - 44));
            var c = Color.Lerp(Color.Lerp(track, Color.black, shadow), Color.white, knob);
            return (c, MathF.Max(trackCover, knob));
        });
    }

    private static Sprite Sparkle(int frame)
    {
        const int s = 128;
        // Grows for the first half, then shrinks and fades.
        var t = frame / 7f;
        var size = t < 0.5f ? Mathf.Lerp(10, 60, t * 2) : Mathf.Lerp(60, 20, (t - 0.5f) * 2);
        var fade = t < 0.5f ? 1f : 1f - (t - 0.5f) * 1.6f;
        return Draw(s, s, (x, y) =>
        {
            var dx = MathF.Abs(x + 0.5f - s / 2f);
            var dy = MathF.Abs(y + 0.5f - s / 2f);
            // A four-pointed star (an astroid): |x|^(2/3) + |y|^(2/3) = r^(2/3).
            var star = size - MathF.Pow(MathF.Pow(dx, 2f / 3f) + MathF.Pow(dy, 2f / 3f), 1.5f);
            return (Color.white, Mathf.Clamp01(star / 2f) * fade);
        });
    }

    private static (Color, float) Disc(int x, int y, float cx, float cy, float r) =>
        (Color.white, Mathf.Clamp01(0.5f - (Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) - r)));

    internal static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Mathf.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * t);
    }

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r) => Segment(p, a, b) - r;

    /// <summary>Rasterises a shape: <paramref name="shade"/> gives each pixel centre's colour and coverage.</summary>
    internal static Sprite Draw(int width, int height, Func<int, int, (Color color, float coverage)> shade)
    {
        var texture = new Texture2D(width, height);
        var pixels = texture.pixels;
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var (c, a) = shade(x, y);
            var i = (y * width + x) * 4;
            pixels[i] = (byte)(Mathf.Clamp01(c.r) * 255);
            pixels[i + 1] = (byte)(Mathf.Clamp01(c.g) * 255);
            pixels[i + 2] = (byte)(Mathf.Clamp01(c.b) * 255);
            pixels[i + 3] = (byte)(Mathf.Clamp01(a * c.a) * 255);
        }
        return Sprite.Whole(texture);
    }
}
