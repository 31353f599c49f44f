using System.Numerics;
using Raylib_cs;
using Verbora.Desktop.Text;
using Verbora.Engine;
using Verbora.Engine.UI;
using RlColor = Raylib_cs.Color;

namespace Verbora.Desktop.Rendering;

/// <summary>
/// Keeps a copy of the window so a frame need not draw every label and picture again. The list of each drawn frame
/// is remembered with the pixels each command may touch; a frame's list is compared with it command by command.
/// A still screen shows the copy; a screen where only a small part changed (a timer, a caret) shows the copy with
/// that part redrawn. A screen that changes all over never pays for the copy.
/// </summary>
internal sealed class FrameReuse : IDisposable
{
    private DrawCommand[] _commands = new DrawCommand[256];
    private TextLayout?[] _layouts = new TextLayout?[256];
    private int[] _revisions = new int[256];
    private Rect[] _bounds = new Rect[256];
    private int _count = -1;
    private Vector2 _window;
    private float _scale;
    private int _atlasGeneration;
    private RlColor _background;
    private RenderTexture2D _copy;
    private bool _hasCopy;

    /// <summary>Frames shown from the copy so far (tests and benchmarks read it).</summary>
    public long ReusedFrames { get; private set; }

    /// <summary>Whether a copy of the screen exists to show while the list stays as remembered.</summary>
    public bool HasCopy => _hasCopy;

    /// <summary>The list of the frame last remembered, with its layouts, picture revisions and touched pixels.</summary>
    public (ReadOnlyMemory<DrawCommand> Commands, ReadOnlyMemory<TextLayout?> Layouts, ReadOnlyMemory<int> Revisions, ReadOnlyMemory<Rect> Bounds) Remembered =>
        _count < 0 ? default : (_commands.AsMemory(0, _count), _layouts.AsMemory(0, _count), _revisions.AsMemory(0, _count), _bounds.AsMemory(0, _count));

    /// <summary>Whether the frame remembered was drawn for this window, scale, atlas and background.</summary>
    public bool SameFrame(Vector2 window, float scale, int atlasGeneration, RlColor background) =>
        _count >= 0 && window == _window && scale == _scale && atlasGeneration == _atlasGeneration && SameColour(background, _background);

    /// <summary>
    /// Which window pixels differ from the last frame remembered: none, all (another window, scale, atlas or
    /// number of commands), or the whole pixels around every command that changed, where it was and where it is.
    /// </summary>
    public FrameChange Compare(ReadOnlySpan<DrawCommand> commands, ReadOnlySpan<TextLayout?> layouts, ReadOnlySpan<Rect> bounds,
        Vector2 window, float scale, int atlasGeneration, RlColor background)
    {
        if (commands.Length != _count || !SameFrame(window, scale, atlasGeneration, background)) return FrameChange.All;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < commands.Length; i++)
        {
            if (ReferenceEquals(layouts[i], _layouts[i]) && Revision(in commands[i]) == _revisions[i] && Same(in commands[i], in _commands[i])) continue;
            foreach (var r in (ReadOnlySpan<Rect>)[_bounds[i], bounds[i]])
            {
                if (r.width <= 0 || r.height <= 0) continue;
                x0 = MathF.Min(x0, r.x); y0 = MathF.Min(y0, r.y); x1 = MathF.Max(x1, r.xMax); y1 = MathF.Max(y1, r.yMax);
            }
        }
        if (x0 > x1) return FrameChange.None;
        // A pixel of margin on whole pixels: every pixel whose centre any changed command covers.
        var (w, h) = ((int)window.X, (int)window.Y);
        var left = Math.Clamp((int)MathF.Floor(x0) - 1, 0, w); var top = Math.Clamp((int)MathF.Floor(y0) - 1, 0, h);
        var right = Math.Clamp((int)MathF.Ceiling(x1) + 1, 0, w); var bottom = Math.Clamp((int)MathF.Ceiling(y1) + 1, 0, h);
        return right <= left || bottom <= top ? FrameChange.None : FrameChange.Part((left, top, right - left, bottom - top));
    }

    /// <summary>Shows the copy of a still screen (counted in <see cref="ReusedFrames"/>).</summary>
    public void Present()
    {
        Show();
        ReusedFrames++;
    }

    /// <summary>A still frame shown again without the copy (the window's back buffer still held it).</summary>
    public void CountReused() => ReusedFrames++;

    /// <summary>Puts the copy on the window, to draw the changed part over: a framebuffer copy, cheaper than a quad.</summary>
    public void Show()
    {
        Rlgl.DrawRenderBatchActive();
        var (w, h) = (_copy.Texture.Width, _copy.Texture.Height);
        Rlgl.BindFramebuffer(RlglNative.ReadFramebuffer, _copy.Id);
        Rlgl.BindFramebuffer(RlglNative.DrawFramebuffer, 0);
        RlglNative.BlitFramebuffer(0, 0, w, h, 0, 0, w, h, RlglNative.ColorBufferBit);
        Rlgl.BindFramebuffer(RlglNative.AnyFramebuffer, 0);
    }

    /// <summary>After redrawing part of the window over the copy: copies that part back, so the copy shows this frame.</summary>
    public void CaptureArea((int X, int Y, int W, int H) area)
    {
        if (!_hasCopy) return;
        // Framebuffer rows count from the bottom; raylib's blit takes corner coordinates.
        var h = _copy.Texture.Height;
        var (x0, y0, x1, y1) = (area.X, h - area.Y - area.H, area.X + area.W, h - area.Y);
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(RlglNative.ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(RlglNative.DrawFramebuffer, _copy.Id);
        RlglNative.BlitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, RlglNative.ColorBufferBit);
        Rlgl.BindFramebuffer(RlglNative.AnyFramebuffer, 0);
    }

    /// <summary>
    /// Moves the pixels of <paramref name="view"/> (window pixels, y down) by <paramref name="dy"/> rows on the window,
    /// within the back buffer as it stands (<paramref name="fromBack"/>: it still holds the last frame) or from the
    /// copy. Returns false when there is nothing to move from.
    /// </summary>
    public bool Shift((int X, int Y, int W, int H) view, int dy, bool fromBack, Vector2 window)
    {
        var (w, h) = ((int)window.X, (int)window.Y);
        var top = Math.Max(view.Y, view.Y - dy);
        var bottom = Math.Min(view.Y + view.H, view.Y + view.H - dy);
        Rlgl.DrawRenderBatchActive();
        if (fromBack)
        {
            // Within one buffer a blit is a plain memory copy (between the window and a texture of another layout
            // every pixel is converted, several times the cost), but it may not overlap itself: the rows go in bands
            // no taller than the move, the far end first, so each band is read before another overwrites it.
            var band = Math.Abs(dy);
            if (dy > 0)
                for (var end = bottom; end > top; end -= band) Blit(0, 0, view.X, Math.Max(top, end - band), view.X + view.W, end, dy, h);
            else
                for (var start = top; start < bottom; start += band) Blit(0, 0, view.X, start, view.X + view.W, Math.Min(bottom, start + band), dy, h);
            // The copy is older than the back buffer now.
            _hasCopy = false;
            return true;
        }
        if (!_hasCopy || _copy.Texture.Width != w || _copy.Texture.Height != h) return false;
        if (bottom > top) Blit(_copy.Id, 0, view.X, top, view.X + view.W, bottom, dy, h);
        return true;
    }

    // Copies the rows top..bottom (window pixels, y down) of x0..x1 from one framebuffer to another, moved down by dy.
    private static void Blit(uint from, uint to, int x0, int top, int x1, int bottom, int dy, int height)
    {
        // Framebuffer rows count from the bottom.
        var (y0, y1) = (height - bottom, height - top);
        Rlgl.BindFramebuffer(RlglNative.ReadFramebuffer, from);
        Rlgl.BindFramebuffer(RlglNative.DrawFramebuffer, to);
        RlglNative.BlitFramebuffer(x0, y0, x1, y1, x0, y0 - dy, x1, y1 - dy, RlglNative.ColorBufferBit);
        Rlgl.BindFramebuffer(RlglNative.AnyFramebuffer, 0);
    }

    private bool Allocate(int w, int h)
    {
        if (w <= 0 || h <= 0) return false;
        if (_copy.Id != 0 && _copy.Texture.Width == w && _copy.Texture.Height == h) return true;
        if (_copy.Id != 0) Raylib.UnloadRenderTexture(_copy);
        _copy = Raylib.LoadRenderTexture(w, h);
        _hasCopy = false;
        return _copy.Id != 0;
    }

    /// <summary>The copy no longer shows the remembered frame (the window was drawn afresh without copying it).</summary>
    public void Drop() => _hasCopy = false;

    /// <summary>Nothing on the window can be built on: the next frame compares as all changed.</summary>
    public void Forget()
    {
        _hasCopy = false;
        _count = -1;
    }

    /// <summary>After drawing a frame: copies the window, which then shows what <see cref="Remember"/> last stored.</summary>
    public void Capture(Vector2 window)
    {
        var (w, h) = ((int)window.X, (int)window.Y);
        _hasCopy = false;
        if (!Allocate(w, h)) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(RlglNative.ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(RlglNative.DrawFramebuffer, _copy.Id);
        RlglNative.BlitFramebuffer(0, 0, w, h, 0, 0, w, h, RlglNative.ColorBufferBit);
        Rlgl.BindFramebuffer(RlglNative.AnyFramebuffer, 0);
        _hasCopy = true;
    }

    /// <summary>Stores the list of the frame just drawn and the pixels each command may touch.</summary>
    public void Remember(ReadOnlySpan<DrawCommand> commands, ReadOnlySpan<TextLayout?> layouts, ReadOnlySpan<Rect> bounds,
        Vector2 window, float scale, int atlasGeneration, RlColor background)
    {
        if (_commands.Length < commands.Length)
        {
            var size = Math.Max(commands.Length, _commands.Length * 2);
            _commands = new DrawCommand[size];
            _layouts = new TextLayout?[size];
            _revisions = new int[size];
            _bounds = new Rect[size];
        }
        Array.Clear(_commands, 0, Math.Max(_count, 0));
        Array.Clear(_layouts, 0, Math.Max(_count, 0));
        commands.CopyTo(_commands);
        layouts.CopyTo(_layouts);
        bounds.CopyTo(_bounds);
        for (var i = 0; i < commands.Length; i++) _revisions[i] = Revision(in commands[i]);
        _count = commands.Length;
        (_window, _scale, _atlasGeneration, _background) = (window, scale, atlasGeneration, background);
    }

    // Field by field: raylib's colour has no typed Equals, and the object one boxes every frame.
    private static bool SameColour(RlColor a, RlColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    // A picture whose pixels change keeps its object; its revision tells.
    internal static int Revision(in DrawCommand c) =>
        c.sprite?.texture is { } s ? s.revision * 2 + (s.isDecoded ? 1 : 0)
        : c.texture is { } t ? t.revision * 2 + (t.isDecoded ? 1 : 0) : -1;

    /// <summary>Whether the command is drawn exactly as the remembered one (same place, look and picture).</summary>
    private static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.rect.Equals(b.rect) && a.pixelRect.Equals(b.pixelRect) && a.clipped == b.clipped && a.clipRect.Equals(b.clipRect)
        && a.clipPixelRect.Equals(b.clipPixelRect) && SameLook(in a, in b);

    /// <summary>Whether the command looks as the remembered one wherever it is (everything but its place and clip).</summary>
    internal static bool SameLook(in DrawCommand a, in DrawCommand b) =>
        a.kind == b.kind && ReferenceEquals(a.source, b.source)
        && a.color == b.color && a.rotation == b.rotation && a.pivot == b.pivot
        && a.cornerRadius == b.cornerRadius && a.outlineWidth == b.outlineWidth && a.outlineColor == b.outlineColor
        && a.imageType == b.imageType && a.fillMethod == b.fillMethod && a.fillAmount == b.fillAmount && a.fillOrigin == b.fillOrigin
        && a.fillClockwise == b.fillClockwise && a.preserveAspect == b.preserveAspect && Equals(a.sprite, b.sprite)
        && ReferenceEquals(a.texture, b.texture) && a.uvRect.Equals(b.uvRect)
        && string.Equals(a.text, b.text, StringComparison.Ordinal) && a.fontSize == b.fontSize && a.bold == b.bold
        && a.alignment == b.alignment && a.wrap == b.wrap && a.rightToLeft == b.rightToLeft && a.richText == b.richText
        && a.lineSpacing == b.lineSpacing && a.caretPosition == b.caretPosition
        && a.selectionStart == b.selectionStart && a.selectionEnd == b.selectionEnd;

    public void Dispose()
    {
        if (_copy.Id != 0) Raylib.UnloadRenderTexture(_copy);
        _copy = default;
        _hasCopy = false;
    }
}
