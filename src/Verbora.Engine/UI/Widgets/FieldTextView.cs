namespace Verbora.Engine.UI;

/// <summary>
/// Which part of a field's text shows when it does not fit its label: the label clips it, and the view moves
/// only as far as needed to keep the caret inside, whichever way the caret went: sideways for a one-line text
/// wider than the label, up and down for wrapped lines taller than it. Without focus the text's start shows.
/// Distances are canvas units from the text's start edge (the right one for text that starts with a
/// right-to-left letter; the top for lines).
/// </summary>
internal sealed class FieldTextView
{
    private float _scroll;
    private string? _measuredText;
    private int _measuredCaret = -1;
    private float _measuredSize;
    private ITextMeasurer? _measurer;
    private float _textWidth, _caretOffset;

    /// <summary>
    /// The rectangle to lay the text out in so the caret shows inside <paramref name="box"/> (the label's own
    /// rectangle, which then clips it); <paramref name="box"/> itself while the text fits.
    /// </summary>
    public Rect Place(Label label, Rect box, int caret, bool focused)
    {
        var text = label.plainText;
        if (label.wrap) return PlaceLines(label, text, box, caret, focused);
        Measure(label, text, caret, float.PositiveInfinity);
        if (_textWidth <= box.width || box.width <= 0) { _scroll = 0; return box; }

        var room = _textWidth - box.width;
        if (!focused) _scroll = 0;
        else if (_caretOffset < _scroll) _scroll = _caretOffset;
        else if (_caretOffset > _scroll + box.width) _scroll = _caretOffset - box.width;
        _scroll = Math.Clamp(_scroll, 0, room);

        return StartsRightToLeft(text)
            ? new Rect(box.xMax + _scroll - _textWidth, box.y, _textWidth, box.height)
            : new Rect(box.x - _scroll, box.y, _textWidth, box.height);
    }

    // A wrapped text taller than its label: the lines move up and down so the caret's line shows.
    private Rect PlaceLines(Label label, string text, Rect box, int caret, bool focused)
    {
        Measure(label, text, caret, box.width);
        if (_textHeight <= box.height || box.height <= 0) { _scroll = 0; return box; }

        var caretTop = _caretBottom - _lineHeight;
        if (!focused) _scroll = 0;
        else if (caretTop < _scroll) _scroll = caretTop;
        else if (_caretBottom > _scroll + box.height) _scroll = _caretBottom - box.height;
        _scroll = Math.Clamp(_scroll, 0, _textHeight - box.height);
        return new Rect(box.x, box.yMax + _scroll - _textHeight, box.width, _textHeight);
    }

    private float _measuredWidth = float.NaN, _textHeight, _caretBottom, _lineHeight;

    private void Measure(Label label, string text, int caret, float width)
    {
        var measurer = TextMeasurer.Current;
        if (ReferenceEquals(text, _measuredText) && caret == _measuredCaret && label.fontSize == _measuredSize &&
            ReferenceEquals(measurer, _measurer) && width.Equals(_measuredWidth)) return;
        _measuredText = text;
        _measuredCaret = caret;
        _measuredSize = label.fontSize;
        _measurer = measurer;
        _measuredWidth = width;
        try
        {
            var prefix = text[..Math.Clamp(caret, 0, text.Length)];
            if (float.IsFinite(width))
            {
                _lineHeight = measurer.Measure("x", label.fontSize, label.bold, width).Y * label.lineSpacing;
                _textHeight = measurer.Measure(text, label.fontSize, label.bold, width).Y * label.lineSpacing;
                _caretBottom = Math.Max(_lineHeight, measurer.Measure(prefix, label.fontSize, label.bold, width).Y * label.lineSpacing);
                return;
            }
            // A little slack, so shaping rounding never wraps or trims the last letter.
            _textWidth = measurer.Measure(text, label.fontSize, label.bold, float.PositiveInfinity).X + 1f;
            _caretOffset = prefix.Length == 0 ? 0 : measurer.Measure(prefix, label.fontSize, label.bold, float.PositiveInfinity).X;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            _textWidth = _caretOffset = _textHeight = _caretBottom = 0;
        }
    }

    /// <summary>Whether the first letter with a direction of its own is Hebrew or Arabic script (digits and marks have none).</summary>
    public static bool StartsRightToLeft(string text)
    {
        foreach (var ch in text)
        {
            if (ch is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFC') return true;
            if (char.IsLetter(ch)) return false;
        }
        return false;
    }
}
