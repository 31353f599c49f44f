/*
 * Turns the graphics collected by UITraversal into draw commands: at most one for an image or raw
 * image, up to three for a label. Build settles the layout first, because the collected rectangles
 * depend on it, then refills one shared instance, so two results cannot be held side by side. Emit
 * picks the fields by graphic type, while Add fills those common to every kind. Scale and window
 * height are captured before the entries are walked, since each pixel rectangle is computed from
 * them.
 */
using System.Numerics;

namespace Verbora.Engine.UI;

/// <summary>
/// The flat list of what the canvases show this frame, in draw order. The window renderer and headless
/// tests read the same list. <see cref="Build"/> reuses one list, so it allocates nothing once warm;
/// the result is valid until the next call.
/// </summary>
public sealed class UIDrawList
{
    private static readonly UIDrawList Shared = new();

    private DrawCommand[] _commands = new DrawCommand[256];
    private int _count;
    private float _height;

    private UIDrawList() { }

    public int Count => _count;

    public ref readonly DrawCommand this[int index]
    {
        get
        {
            // The cast turns a negative index into a huge one (-1 becomes 4294967295), so one
            // comparison covers both ends; slots past the count exist but hold no command.
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _commands[index];
        }
    }

    public ReadOnlySpan<DrawCommand> commands => _commands.AsSpan(0, _count);

    /// <summary>Window pixels per canvas unit when the list was built.</summary>
    public float scaleFactor { get; private set; } = 1f;

    /// <summary>Window size in pixels when the list was built.</summary>
    public Vector2 windowSize { get; private set; }

    /// <summary>Lays out what changed, then rebuilds the shared list.</summary>
    public static UIDrawList Build()
    {
        UISystem.LayoutIfNeeded();
        Shared.Rebuild();
        return Shared;
    }

    private void Rebuild()
    {
        // Each kind sets only its own fields, so a reused slot must start blank or it would keep
        // the text or sprite of an earlier command.
        Array.Clear(_commands, 0, _count);
        _count = 0;
        scaleFactor = Screen.scaleFactor;
        windowSize = new Vector2(Screen.width, Screen.height);
        _height = Screen.height;
        foreach (ref readonly var e in UITraversal.Collect())
        {
            // A graphic that throws is logged and the rest still draw; commands it had already
            // added stay in the list.
            try { Emit(in e); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    private void Emit(in GraphicEntry e)
    {
        var g = e.graphic;
        var color = g.color * g.tint;
        color.a *= e.alpha * g.visibility;
        switch (g)
        {
            case Image image:
            {
                var outline = image.outlineColor;
                // The outline fades with the groups but takes no tint, and it can keep an image
                // with a transparent fill in the list.
                outline.a *= e.alpha * g.visibility;
                var hasOutline = image.outlineWidth > 0 && outline.a > 0;
                if (color.a <= 0 && !hasOutline) return;
                if (image.type == ImageType.Filled && image.fillAmount <= 0) return;
                ref var c = ref Add(image.sprite is null ? DrawKind.Rect : DrawKind.Image, in e, color);
                c.cornerRadius = image.cornerRadius;
                c.outlineWidth = hasOutline ? image.outlineWidth : 0;
                c.outlineColor = outline;
                c.imageType = image.type;
                c.fillMethod = image.fillMethod;
                c.fillAmount = image.type == ImageType.Filled ? image.fillAmount : 1f;
                c.fillOrigin = image.fillOrigin;
                c.fillClockwise = image.fillClockwise;
                c.preserveAspect = image.preserveAspect;
                c.sprite = image.sprite;
                break;
            }
            case RawImage raw:
            {
                if (color.a <= 0) return;
                ref var c = ref Add(DrawKind.RawImage, in e, color);
                c.texture = raw.texture;
                c.uvRect = raw.uvRect;
                break;
            }
            case Label label:
                EmitLabel(label, in e, color);
                break;
        }
    }

    private void EmitLabel(Label label, in GraphicEntry original, Color color)
    {
        // The link must hold from both sides: a label the field no longer uses as its text
        // component is treated as plain text.
        var owner = label.inputOwner is { } o && o.textComponent == label ? o : null;
        var field = owner is { isFocused: true } ? owner : null;
        var e = original;
        if (owner is not null)
        {
            // A field's text never shows outside its label; a longer one is moved to keep the caret in view.
            e.rect = owner.textView.Place(label, original.rect, owner.caretPosition, field is not null);
            // Clips to the label's laid-out rectangle, not to the moved one in e.rect, within any
            // mask already in force.
            e.clip = original.clipped ? original.clip.Intersect(original.rect) : original.rect;
            e.clipped = true;
        }
        if (field is not null && field.selectionLength > 0)
        {
            var sel = field.selectionColor;
            sel.a *= e.alpha;
            ref var s = ref AddText(DrawKind.Selection, label, in e, sel);
            // The anchor may lie after the focus when selecting backwards: anchor 7 and focus 3
            // give the range 3 to 7.
            s.selectionStart = Math.Min(field.selectionAnchorPosition, field.selectionFocusPosition);
            s.selectionEnd = Math.Max(field.selectionAnchorPosition, field.selectionFocusPosition);
            s.caretPosition = field.caretPosition;
        }
        // Empty text adds no command, yet the caret below is still drawn.
        if (color.a > 0 && label.text.Length > 0) AddText(DrawKind.Text, label, in e, color);
        if (field is not null && field.caretVisible)
        {
            var caretColor = field.caretColor;
            caretColor.a *= e.alpha;
            ref var c = ref AddText(DrawKind.Caret, label, in e, caretColor);
            c.caretPosition = field.caretPosition;
            c.selectionStart = c.selectionEnd = field.caretPosition;
        }
    }

    private ref DrawCommand AddText(DrawKind kind, Label label, in GraphicEntry e, Color color)
    {
        ref var c = ref Add(kind, in e, color);
        c.text = label.displayText;
        c.fontSize = label.fontSize;
        c.bold = label.bold;
        c.alignment = label.alignment;
        c.wrap = label.wrap;
        c.rightToLeft = label.rightToLeft;
        c.richText = label.richText;
        c.lineSpacing = label.lineSpacing;
        return ref c;
    }

    private ref DrawCommand Add(DrawKind kind, in GraphicEntry e, Color color)
    {
        // Growing replaces the array, so a reference returned earlier would then point into the
        // old one; finish filling a command before adding the next.
        if (_count == _commands.Length) Array.Resize(ref _commands, _count * 2);
        ref var c = ref _commands[_count++];
        c.kind = kind;
        c.source = e.graphic;
        c.rect = e.rect;
        c.pixelRect = ToPixels(e.rect);
        c.color = color;
        c.rotation = e.rotation;
        c.pivot = e.graphic.transform.pivot;
        c.clipped = e.clipped;
        c.clipRect = e.clipped ? e.clip : default;
        c.clipPixelRect = e.clipped ? ToPixels(e.clip) : default;
        return ref c;
    }

    private Rect ToPixels(Rect r)
    {
        var s = scaleFactor;
        // Flips y by measuring from the top edge: at height 600 and scale 2, a rectangle with y 10
        // and height 20 has yMax 30, giving pixel y 540 and height 40.
        return new Rect(r.x * s, _height - r.yMax * s, r.width * s, r.height * s);
    }
}
