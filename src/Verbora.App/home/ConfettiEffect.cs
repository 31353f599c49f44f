using System.Numerics;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Home;

/// <summary>
/// A small particle effect of coloured quads: a burst thrown up and falling under gravity (the cheer), or a
/// steady trickle rising and fading (the glow's sparkles). Pieces are children of its object and go with it.
/// </summary>
public sealed class ConfettiEffect : Component
{
    public Color[] palette = [Color.Hex("#F59E0B"), Color.Hex("#EF4444"), Color.Hex("#22C55E"), Color.Hex("#3B82F6"), Color.Hex("#A855F7"), Color.Hex("#EC4899")];

    /// <summary>Pieces thrown at once when the effect starts.</summary>
    public int burstCount = 40;

    /// <summary>Pieces per second while enabled (0 = burst only).</summary>
    public float emitRate;

    /// <summary>Starting speed range, canvas units per second.</summary>
    public float minSpeed = 700f, maxSpeed = 1500f;

    /// <summary>Half the opening angle, degrees either side of <see cref="direction"/> (90 is up).</summary>
    public float spread = 60f;
    public float direction = 90f;

    /// <summary>Downward pull in canvas units per second squared (negative rises).</summary>
    public float gravity = 2200f;

    /// <summary>Seconds a piece lives; it fades over the last third.</summary>
    public float lifetime = 2f;

    public Vector2 pieceSize = new(18, 30);

    /// <summary>The pieces' picture; none draws plain rectangles.</summary>
    public Sprite? sprite;

    /// <summary>How far from the centre new pieces may start, canvas units.</summary>
    public float startRadius;

    private readonly List<Piece> _pieces = new();
    private float _emitDebt;
    private readonly Random _random = new();

    private sealed class Piece
    {
        public required Image image;
        public Vector2 velocity;
        public float spin;
        public float age;
    }

    public int liveCount => _pieces.Count;

    protected override void Start()
    {
        for (var i = 0; i < burstCount; i++) Spawn();
    }

    // A glow shown again later starts clean rather than with the pieces frozen when it was hidden.
    protected override void OnDisable()
    {
        foreach (var p in _pieces) Destroy(p.image.gameObject);
        _pieces.Clear();
        _emitDebt = 0;
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        if (emitRate > 0)
        {
            _emitDebt += emitRate * dt;
            while (_emitDebt >= 1) { _emitDebt -= 1; Spawn(); }
        }
        for (var i = _pieces.Count - 1; i >= 0; i--)
        {
            var p = _pieces[i];
            p.age += dt;
            if (p.age >= lifetime)
            {
                Destroy(p.image.gameObject);
                _pieces.RemoveAt(i);
                continue;
            }
            p.velocity.Y -= gravity * dt;
            // A little air drag keeps the burst from flying off the screen.
            p.velocity *= MathF.Max(0, 1 - 0.9f * dt);
            var rt = p.image.transform;
            rt.anchoredPosition += p.velocity * dt;
            rt.localRotation += p.spin * dt;
            var left = 1 - p.age / lifetime;
            var c = p.image.color;
            c.a = Mathf.Clamp01(left * 3);
            p.image.color = c;
        }
    }

    private void Spawn()
    {
        var go = new GameObject("Piece", transform);
        var image = go.AddComponent<Image>();
        image.raycastTarget = false;
        image.sprite = sprite;
        image.color = palette.Length == 0 ? Color.white : palette[_random.Next(palette.Length)];
        image.cornerRadius = sprite is null ? 4 : 0;
        var rt = go.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        var scale = 0.7f + (float)_random.NextDouble() * 0.6f;
        rt.sizeDelta = pieceSize * scale;
        var startAngle = (float)(_random.NextDouble() * Math.PI * 2);
        var startDistance = (float)_random.NextDouble() * startRadius;
        rt.anchoredPosition = new Vector2(MathF.Cos(startAngle), MathF.Sin(startAngle)) * startDistance;
        rt.localRotation = (float)_random.NextDouble() * 360f;
        var angle = (direction + ((float)_random.NextDouble() * 2 - 1) * spread) * MathF.PI / 180f;
        var speed = minSpeed + (float)_random.NextDouble() * (maxSpeed - minSpeed);
        _pieces.Add(new Piece
        {
            image = image,
            velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            spin = ((float)_random.NextDouble() * 2 - 1) * 540f,
        });
    }
}
