using System.Numerics;
using Raylib_cs;
using Verbora.Engine;
using Verbora.Engine.UI;
using GpuTexture = Raylib_cs.Texture2D;
using Color = Raylib_cs.Color;

namespace Verbora.Desktop.Rendering;

/// <summary>Draws rectangle, sprite and raw-image commands: colour, rounded corners, outlines, fills, rotation.</summary>
internal sealed class ImageDrawer
{
    private const int Triangles = 0x0004;   // RL_TRIANGLES

    private readonly GpuTextures _textures;
    private readonly ClipState _clip;
    private readonly ShapeTexture _shapes;
    private readonly Vector2[] _fan = new Vector2[8];

    public ImageDrawer(GpuTextures textures, ClipState clip, ShapeTexture shapes)
    {
        _textures = textures;
        _clip = clip;
        _shapes = shapes;
    }

    /// <summary>The window's area in pixels, for the frame being drawn: large opaque rounded panels are filled by clears (0: none are).</summary>
    public float WindowArea { get; set; }

    /// <summary>The veil folded into the command being drawn, or null.</summary>
    public VeilFold? Veil { get; set; }

    public void Draw(in DrawCommand c, float scale)
    {
        switch (c.kind)
        {
            case DrawKind.Rect:
                DrawShape(in c, null, default, scale);
                break;
            case DrawKind.Image:
                if (c.sprite is not { } sprite) { DrawShape(in c, null, default, scale); break; }
                if (_textures.Get(sprite.texture) is not { } gpu) break;   // not decoded (yet): nothing to show
                DrawShape(in c, gpu, SpriteSource(sprite), scale);
                break;
            case DrawKind.RawImage:
                if (c.texture is null) { DrawShape(in c, null, default, scale); break; }
                if (_textures.Get(c.texture) is not { } raw) break;
                DrawShape(in c, raw, UvSource(c.uvRect, raw), scale);
                break;
        }
    }

    /// <summary>A sprite's rectangle (texture pixels, y up from the bottom) as a raylib source (y down from the top).</summary>
    public static Rectangle SpriteSource(Sprite sprite) =>
        new(sprite.rect.x, sprite.texture.height - sprite.rect.yMax, sprite.rect.width, sprite.rect.height);

    /// <summary>Normalised texture coordinates (y up) as a raylib source; negative sizes flip.</summary>
    public static Rectangle UvSource(Rect uv, GpuTexture t) =>
        new(uv.x * t.Width, (1f - uv.yMax) * t.Height, uv.width * t.Width, uv.height * t.Height);

    private void DrawShape(in DrawCommand c, GpuTexture? texture, Rectangle source, float scale)
    {
        var dest = c.pixelRect;
        if (c.preserveAspect && texture is not null && source.Width != 0 && source.Height != 0)
            dest = FitAspect(dest, MathF.Abs(source.Width / source.Height));
        if (dest.width <= 0 || dest.height <= 0) return;
        var tint = RaylibColors.From(c.color);
        var radius = c.cornerRadius * scale;

        if (c.imageType == ImageType.Filled && c.fillAmount < 1f)
        {
            if (c.fillMethod == FillMethod.Radial360) { DrawRadial(in c, dest, texture, source, tint); return; }
            var part = LinearFillRect(dest, c.fillMethod, c.fillOrigin, c.fillAmount);
            if (radius > 0 || c.outlineWidth > 0)
            {
                // Rounded bars keep their rounded start; the moving end is cut straight by the scissor.
                _clip.Set(c.clipped ? c.clipPixelRect.Intersect(part) : part);
                Fill(in c, dest, texture, source, tint, radius, scale);
                return;
            }
            if (texture is not null) source = LinearFillSource(source, c.fillMethod, c.fillOrigin, c.fillAmount);
            dest = part;
        }
        Fill(in c, dest, texture, source, tint, radius, scale);
    }

    private void Fill(in DrawCommand c, Rect dest, GpuTexture? texture, Rectangle source, Color tint, float radius, float scale)
    {
        var r = new Rectangle(dest.x, dest.y, dest.width, dest.height);
        if (texture is { } t)
        {
            var (placed, origin) = Rotated(r, c.pivot, c.rotation);
            Raylib.DrawTexturePro(t, source, placed, origin, -c.rotation, tint);
        }
        else if (tint.A > 0)
        {
            if (radius > 0.5f)
            {
                var outline = RaylibColors.From(c.outlineColor);
                if (c.outlineWidth > 0 && tint.A == 255 && outline.A == 255)
                {
                    // Both opaque: the outline is the panel in the outline's colour with the fill inset by the
                    // outline's width over it; a few quads, antialiased like the panel, where a stroked ring is
                    // a pair of triangles per segment of every corner.
                    FillRounded(in c, r, radius, outline);
                    var width = MathF.Min(c.outlineWidth * scale, MathF.Min(r.Width, r.Height) / 2);
                    var inner = new Rectangle(r.X + width, r.Y + width, r.Width - 2 * width, r.Height - 2 * width);
                    if (inner.Width > 0 && inner.Height > 0) FillRounded(in c, inner, ShapeTexture.FitRadius(r, radius) - width, tint);
                    return;
                }
                FillRounded(in c, r, radius, tint);
            }
            else
            {
                var (placed, origin) = Rotated(r, c.pivot, c.rotation);
                Raylib.DrawRectanglePro(placed, origin, -c.rotation, tint);
            }
        }
        if (c.outlineWidth > 0) DrawOutline(r, radius, c.outlineWidth * scale, RaylibColors.From(c.outlineColor));
    }

    // A rounded panel, its middle filled by a clear where it is large enough (see PanelClear).
    private void FillRounded(in DrawCommand c, Rectangle r, float radius, Color tint)
    {
        if (WindowArea <= 0 || !PanelClear.TryFillRounded(in c, r, radius, tint, _clip, _shapes, WindowArea, Veil)) _shapes.DrawRounded(r, radius, tint);
    }

    /// <summary>An outline inside the edge, so an outlined panel keeps its size.</summary>
    private static void DrawOutline(Rectangle r, float radius, float width, Color colour)
    {
        width = MathF.Min(width, MathF.Min(r.Width, r.Height) / 2);
        if (width <= 0 || colour.A == 0) return;
        if (radius <= 0.5f)
        {
            Raylib.DrawRectangleLinesEx(r, width, colour);
            return;
        }
        // raylib strokes rounded outlines outward from the rectangle: stroke an inset one instead.
        var inner = new Rectangle(r.X + width, r.Y + width, r.Width - 2 * width, r.Height - 2 * width);
        var innerRadius = MathF.Max(0, radius - width);
        if (inner.Width <= 0 || inner.Height <= 0) return;
        Raylib.DrawRectangleRoundedLinesEx(inner, Roundness(inner, innerRadius), Segments(radius), width, colour);
    }

    private void DrawRadial(in DrawCommand c, Rect dest, GpuTexture? texture, Rectangle source, Color tint)
    {
        var n = RadialFillGeometry.Fan(c.fillAmount, c.fillOrigin, c.fillClockwise, _fan);
        if (n < 3) return;
        var textureId = texture?.Id ?? _shapes.Id;
        float tw = texture?.Width ?? 1, th = texture?.Height ?? 1;
        Rlgl.CheckRenderBatchLimit((n - 2) * 3);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 1; i + 1 < n; i++)
        {
            // raylib culls clockwise triangles; the fan turns either way, so order each one on screen.
            var a = _fan[0]; var b = _fan[i]; var d = _fan[i + 1];
            var (pa, pb, pd) = (ToPixels(a, dest), ToPixels(b, dest), ToPixels(d, dest));
            if (CrossYDown(pa, pb, pd) > 0) { (b, d) = (d, b); (pb, pd) = (pd, pb); }
            Vertex(a, pa); Vertex(b, pb); Vertex(d, pd);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(Vector2 uv, Vector2 p)
        {
            if (texture is not null) Rlgl.TexCoord2f((source.X + uv.X * source.Width) / tw, (source.Y + (1 - uv.Y) * source.Height) / th);
            else Rlgl.TexCoord2f(ShapeTexture.WhiteUv.X, ShapeTexture.WhiteUv.Y);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    private static Vector2 ToPixels(Vector2 uv, Rect r) => new(r.x + uv.X * r.width, r.y + (1 - uv.Y) * r.height);

    // Negative when a, b, c turn anticlockwise as seen on the y-down screen, the order raylib keeps.
    private static float CrossYDown(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>The part of <paramref name="r"/> (window pixels, y down) a horizontal or vertical fill covers.</summary>
    public static Rect LinearFillRect(Rect r, FillMethod method, int origin, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (method == FillMethod.Horizontal)
        {
            var w = r.width * amount;
            return origin == 1 ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
        }
        var h = r.height * amount;
        // Origin 0 is the bottom, which is the larger y in window pixels.
        return origin == 1 ? new Rect(r.x, r.y, r.width, h) : new Rect(r.x, r.yMax - h, r.width, h);
    }

    private static Rectangle LinearFillSource(Rectangle s, FillMethod method, int origin, float amount)
    {
        var part = LinearFillRect(new Rect(s.X, s.Y, s.Width, s.Height), method, origin, amount);
        return new Rectangle(part.x, part.y, part.width, part.height);
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        if (r.width / r.height > aspect)
        {
            var w = r.height * aspect;
            return new Rect(r.x + (r.width - w) / 2, r.y, w, r.height);
        }
        var h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) / 2, r.width, h);
    }

    /// <summary>Dest and origin for raylib's rotate-about-origin drawing, turning about the pivot (normalised, y up).</summary>
    private static (Rectangle Dest, Vector2 Origin) Rotated(Rectangle r, Vector2 pivot, float rotation)
    {
        if (rotation == 0f) return (r, Vector2.Zero);
        var origin = new Vector2(pivot.X * r.Width, (1 - pivot.Y) * r.Height);
        return (new Rectangle(r.X + origin.X, r.Y + origin.Y, r.Width, r.Height), origin);
    }

    private static float Roundness(Rectangle r, float radius) => Math.Clamp(2 * radius / MathF.Min(r.Width, r.Height), 0f, 1f);

    private static int Segments(float radius) => Math.Clamp((int)(radius / 2), 4, 24);
}
