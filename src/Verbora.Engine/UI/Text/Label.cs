using System.Numerics;

namespace Verbora.Engine.UI;

/// <summary>
/// A text label: rich text, right-to-left by default. The window host shapes and draws it; layouts ask it
/// for its preferred size through <see cref="TextMeasurer.Current"/> (measured once per change).
/// </summary>
public sealed class Label : Graphic, ILayoutElement
{
    private string _text = "";
    private float _fontSize = 36f;
    private bool _bold, _richText = true, _wrap = true, _rightToLeft = true;
    private float _lineSpacing = 1f;
    private TextAnchor _alignment = TextAnchor.UpperLeft;

    // Measurement cache: the plain text and the last two measurements (unwrapped, and at a width).
    private string? _plainFor;
    private string _plain = "";
    private Measurement _unwrapped, _wrapped;

    public Label() => color = new Color(0.196f, 0.196f, 0.196f);

    public string text
    {
        get => _text;
        set { value ??= ""; if (_text == value) return; _text = value; UISystem.MarkLayoutDirty(); }
    }

    /// <summary>Font size in canvas units.</summary>
    public float fontSize { get => _fontSize; set { if (_fontSize == value) return; _fontSize = value; UISystem.MarkLayoutDirty(); } }
    public bool bold { get => _bold; set { if (_bold == value) return; _bold = value; UISystem.MarkLayoutDirty(); } }
    public TextAnchor alignment { get => _alignment; set => _alignment = value; }
    public bool richText { get => _richText; set { if (_richText == value) return; _richText = value; UISystem.MarkLayoutDirty(); } }
    public bool wrap { get => _wrap; set { if (_wrap == value) return; _wrap = value; UISystem.MarkLayoutDirty(); } }

    /// <summary>Line height as a multiple of the font's own.</summary>
    public float lineSpacing { get => _lineSpacing; set { if (_lineSpacing == value) return; _lineSpacing = value; UISystem.MarkLayoutDirty(); } }

    public bool rightToLeft { get => _rightToLeft; set { if (_rightToLeft == value) return; _rightToLeft = value; UISystem.MarkLayoutDirty(); } }

    /// <summary>The input field that shows its text here (it draws its caret after this label).</summary>
    internal InputField? inputOwner;

    /// <summary>
    /// Digits of Persian text drawn as Persian digits (<see cref="PersianDigits"/>); on by default, never for the
    /// text of an input field (what the learner types shows as typed).
    /// </summary>
    public bool persianDigits { get => _persianDigits; set { if (_persianDigits == value) return; _persianDigits = value; UISystem.MarkLayoutDirty(); } }

    private bool _persianDigits = true;
    private string? _displayFor;
    private bool _displayRtl, _displayRich, _displayDigits;
    private string _display = "";

    /// <summary>The text as drawn: <see cref="text"/> with the display step for digits applied.</summary>
    public string displayText
    {
        get
        {
            var digits = _persianDigits && inputOwner is null;
            if (!digits) return _text;
            if (!ReferenceEquals(_displayFor, _text) || _displayRtl != _rightToLeft || _displayRich != _richText || _displayDigits != digits)
            {
                _display = PersianDigits.Apply(_text, _rightToLeft, _richText);
                (_displayFor, _displayRtl, _displayRich, _displayDigits) = (_text, _rightToLeft, _richText, digits);
            }
            return _display;
        }
    }

    /// <summary>The drawn text without markup when <see cref="richText"/> is on.</summary>
    public string plainText
    {
        get
        {
            var shown = displayText;
            if (!_richText) return shown;
            if (!ReferenceEquals(_plainFor, shown)) { _plain = RichText.StripTags(shown); _plainFor = shown; }
            return _plain;
        }
    }

    /// <summary>Width of the text on one line (no wrapping).</summary>
    public float preferredWidth => Measure(float.PositiveInfinity, ref _unwrapped).X;

    /// <summary>Height of the text wrapped at the label's current width (when wrapping).</summary>
    public float preferredHeight => Measure(_wrap ? LayoutUtility.SizeOf(transform).X : float.PositiveInfinity, ref _wrapped).Y;

    private Vector2 Measure(float maxWidth, ref Measurement cache)
    {
        var plain = plainText;
        var measurer = TextMeasurer.Current;
        if (!cache.Matches(plain, _fontSize, _bold, _lineSpacing, maxWidth, measurer))
        {
            Vector2 size;
            try { size = measurer.Measure(plain, _fontSize, _bold, maxWidth); }
            catch (Exception e) { Debug.LogException(e); size = Vector2.Zero; }
            size.Y *= _lineSpacing;
            cache = new Measurement(plain, _fontSize, _bold, _lineSpacing, maxWidth, measurer, size);
        }
        return cache.size;
    }

    private readonly record struct Measurement(string? text, float fontSize, bool bold, float lineSpacing, float maxWidth, ITextMeasurer? measurer, Vector2 size)
    {
        public bool Matches(string t, float fs, bool b, float ls, float mw, ITextMeasurer m) =>
            ReferenceEquals(text, t) && fontSize == fs && bold == b && lineSpacing == ls && maxWidth.Equals(mw) && ReferenceEquals(measurer, m);
    }

    float ILayoutElement.minWidth => 0;
    float ILayoutElement.preferredWidth => preferredWidth;
    float ILayoutElement.flexibleWidth => -1;
    float ILayoutElement.minHeight => 0;
    float ILayoutElement.preferredHeight => preferredHeight;
    float ILayoutElement.flexibleHeight => -1;
    int ILayoutElement.layoutPriority => 0;
    void ILayoutElement.CalculateLayoutInputHorizontal() { }
    void ILayoutElement.CalculateLayoutInputVertical() { }
}
