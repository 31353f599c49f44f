using System.Numerics;
using Raylib_cs;
using Verbora.Desktop.Text;
using Verbora.Engine.UI;
using RlColor = Raylib_cs.Color;

namespace Verbora.Desktop.Rendering;

/// <summary>
/// Shows a still screen again from a copy instead of drawing every label and picture. The list of each drawn frame
/// is remembered; when a frame's list equals the previous one the screen has gone still, and the window is copied
/// once; from then on that copy is shown until anything changes (a command, a picture's pixels, a relaid label,
/// the window). A screen that changes every frame never pays for the copy.
/// </summary>
internal sealed class FrameReuse : IDisposable
{
    private DrawCommand[] _commands = new DrawCommand[256];
    private TextLayout?[] _layouts = new TextLayout?[256];
    private int[] _revisions = new int[256];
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

    /// <summary>Whether this frame's list equals the one remembered from the last frame drawn.</summary>
    public bool SameAsLast(ReadOnlySpan<DrawCommand> commands, ReadOnlySpan<TextLayout?> layouts, Vector2 window, float scale, int atlasGeneration, RlColor background)
    {
        if (commands.Length != _count || window != _window || scale != _scale || atlasGeneration != _atlasGeneration
            || !background.Equals(_background)) return false;
        for (var i = 0; i < commands.Length; i++)
        {
            if (!ReferenceEquals(layouts[i], _layouts[i]) || Revision(in commands[i]) != _revisions[i]) return false;
            if (!Same(in commands[i], in _commands[i])) return false;
        }
        return true;
    }

    /// <summary>Shows the copy: a framebuffer copy, cheaper than drawing it as a quad.</summary>
    public void Present()
    {
        Rlgl.DrawRenderBatchActive();
        var (w, h) = (_copy.Texture.Width, _copy.Texture.Height);
        Rlgl.BindFramebuffer(RlglNative.ReadFramebuffer, _copy.Id);
        Rlgl.BindFramebuffer(RlglNative.DrawFramebuffer, 0);
        RlglNative.BlitFramebuffer(0, 0, w, h, 0, 0, w, h, RlglNative.ColorBufferBit);
        Rlgl.BindFramebuffer(RlglNative.AnyFramebuffer, 0);
        ReusedFrames++;
    }

    /// <summary>After drawing a frame: copies the window, which then shows what <see cref="Remember"/> last stored.</summary>
    public void Capture(Vector2 window)
    {
        var (w, h) = ((int)window.X, (int)window.Y);
        _hasCopy = false;
        if (w <= 0 || h <= 0) return;
        if (_copy.Id == 0 || _copy.Texture.Width != w || _copy.Texture.Height != h)
        {
            if (_copy.Id != 0) Raylib.UnloadRenderTexture(_copy);
            _copy = Raylib.LoadRenderTexture(w, h);
            if (_copy.Id == 0) return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(RlglNative.ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(RlglNative.DrawFramebuffer, _copy.Id);
        RlglNative.BlitFramebuffer(0, 0, w, h, 0, 0, w, h, RlglNative.ColorBufferBit);
        Rlgl.BindFramebuffer(RlglNative.AnyFramebuffer, 0);
        _hasCopy = true;
    }

    /// <summary>Stores the list of the frame just drawn; a different list than before makes the copy stale.</summary>
    public void Remember(ReadOnlySpan<DrawCommand> commands, ReadOnlySpan<TextLayout?> layouts, Vector2 window, float scale, int atlasGeneration, RlColor background)
    {
        _hasCopy = false;
        if (_commands.Length < commands.Length)
        {
            var size = Math.Max(commands.Length, _commands.Length * 2);
            _commands = new DrawCommand[size];
            _layouts = new TextLayout?[size];
            _revisions = new int[size];
        }
        Array.Clear(_commands, 0, Math.Max(_count, 0));
        Array.Clear(_layouts, 0, Math.Max(_count, 0));
        commands.CopyTo(_commands);
        layouts.CopyTo(_layouts);
        for (var i = 0; i < commands.Length; i++) _revisions[i] = Revision(in commands[i]);
        _count = commands.Length;
        (_window, _scale, _atlasGeneration, _background) = (window, scale, atlasGeneration, background);
    }

    // A picture whose pixels change keeps its object; its revision tells.
    private static int Revision(in DrawCommand c) =>
        c.sprite?.texture is { } s ? s.revision * 2 + (s.isDecoded ? 1 : 0)
        : c.texture is { } t ? t.revision * 2 + (t.isDecoded ? 1 : 0) : -1;

    private static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.kind == b.kind && ReferenceEquals(a.source, b.source) && a.rect.Equals(b.rect) && a.pixelRect.Equals(b.pixelRect)
        && a.color == b.color && a.rotation == b.rotation && a.pivot == b.pivot
        && a.clipped == b.clipped && a.clipRect.Equals(b.clipRect) && a.clipPixelRect.Equals(b.clipPixelRect)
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
