using System.Numerics;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.UI;

/// <summary>
/// A strip of grass along the bottom of its object: thin blades standing on the bottom edge that a gust bends away
/// from where it blew and that spring back to rest. At rest nothing moves, so a still screen costs no frames.
/// </summary>
public sealed class Scenery : Component
{
    public int bladeCount = 64;
    public float minHeight = 50f, maxHeight = 120f, bladeWidth = 9f;
    public Color[] palette = [Color.Hex("#86EFAC"), Color.Hex("#4ADE80"), Color.Hex("#22C55E"), Color.Hex("#A7F3D0")];

    /// <summary>Spring pull back to rest (per second squared) and damping (per second).</summary>
    public float stiffness = 55f, damping = 5f;

    /// <summary>The furthest a blade bends, degrees.</summary>
    public float maxBend = 40f;

    private readonly List<Blade> _blades = new();
    private bool _moving;

    private sealed class Blade
    {
        public required RectTransform transform;
        public float rest, angle, velocity;
    }

    /// <summary>Whether any blade is still swaying.</summary>
    public bool isMoving => _moving;

    /// <summary>The blades' current bends, degrees counter-clockwise (left to right).</summary>
    public IReadOnlyList<float> bends => _blades.Select(b => b.angle).ToArray();

    protected override void Awake()
    {
        // A fixed seed: the same meadow every time, so screenshots compare.
        var random = new Random(7);
        for (var i = 0; i < bladeCount; i++)
        {
            var image = new GameObject("Blade" + i, transform).AddComponent<Image>();
            image.raycastTarget = false;
            image.color = palette[random.Next(palette.Length)];
            var along = bladeCount == 1 ? 0.5f : (i + (float)random.NextDouble() * 0.6f - 0.3f) / (bladeCount - 1);
            var t = image.transform;
            t.anchorMin = t.anchorMax = new Vector2(Math.Clamp(along, 0f, 1f), 0);
            t.pivot = new Vector2(0.5f, 0);
            t.sizeDelta = new Vector2(bladeWidth, minHeight + (float)random.NextDouble() * (maxHeight - minHeight));
            t.anchoredPosition = Vector2.Zero;
            var rest = (float)random.NextDouble() * 12f - 6f;
            t.localRotation = rest;
            _blades.Add(new Blade { transform = t, rest = rest, angle = rest });
        }
    }

    /// <summary>
    /// A gust at window pixel (<paramref name="x"/>, <paramref name="y"/>): blades within <paramref name="range"/>
    /// pixels either side are pushed away from it, the nearer the harder.
    /// </summary>
    public void StartGust(float x, float y, float speed, float range)
    {
        if (range <= 0 || _blades.Count == 0) return;
        var scale = Screen.scaleFactor;
        var gustX = x / scale;
        var reach = range / scale;
        foreach (var blade in _blades)
        {
            var dx = blade.transform.worldRect.center.X - gustX;
            var distance = MathF.Abs(dx);
            if (distance >= reach) continue;
            // Away from the gust: a blade on its right leans right (clockwise, negative degrees).
            var push = speed * (1f - distance / reach);
            blade.velocity += dx >= 0 ? -push : push;
            _moving = true;
        }
    }

    protected override void Update()
    {
        if (!_moving) return;
        var dt = Math.Min(Time.deltaTime, 0.05f);
        var still = true;
        foreach (var blade in _blades)
        {
            var pull = -stiffness * (blade.angle - blade.rest) - damping * blade.velocity;
            blade.velocity += pull * dt;
            blade.angle = Math.Clamp(blade.angle + blade.velocity * dt, blade.rest - maxBend, blade.rest + maxBend);
            if (MathF.Abs(blade.velocity) > 0.5f || MathF.Abs(blade.angle - blade.rest) > 0.2f) still = false;
        }
        foreach (var blade in _blades)
        {
            if (still) { blade.angle = blade.rest; blade.velocity = 0; }
            blade.transform.localRotation = blade.angle;
        }
        _moving = !still;
        Repaint.Request();
    }
}
