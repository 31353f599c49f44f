using System.Text;

namespace Verbora.Engine.UI;

/// <summary>
/// An editable text field. Selecting it (a press on it) starts an edit; while focused it takes typed text
/// from <see cref="Input.inputString"/> and the editing keys (Backspace, Delete, arrows, Home, End, Ctrl+A/C/X/V),
/// in LateUpdate. Arrows move through the text in logical order (Left = towards the start).
/// Return ends a single-line edit (end-edit, then submit); Escape ends it too, restoring the text it had
/// when the edit began if <see cref="restoreOriginalTextOnEscape"/>; a press elsewhere ends it (end-edit, deselect).
/// Newlines come only from the Return key; control characters in typed text are ignored.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password, Pin }

    public enum LineType { SingleLine, MultiLineSubmit, MultiLineNewline }

    private string _text = "";
    private string _originalText = "";
    private Label? _textComponent;
    private Graphic? _placeholder;
    private int _characterLimit;
    private ContentType _contentType;
    private LineType _lineType;
    private bool _focused, _wasCanceled;
    private int _anchor, _focus;
    private float _blinkStart;
    private readonly StringBuilder _edit = new();

    /// <summary>The part of a long one-line text that shows (the draw list asks it where to put the text).</summary>
    internal readonly FieldTextView textView = new();

    public UIEvent<string> onValueChanged { get; } = new();
    public UIEvent<string> onEndEdit { get; } = new();
    public UIEvent<string> onSelect { get; } = new();
    public UIEvent<string> onDeselect { get; } = new();
    public UIEvent<string> onSubmit { get; } = new();

    /// <summary>Shown instead of each character of a password or PIN.</summary>
    public char asteriskChar = '•';

    /// <summary>The text can be selected and copied but not changed.</summary>
    public bool readOnly;

    public bool restoreOriginalTextOnEscape = true;

    /// <summary>Blinks per second (0 = steady caret).</summary>
    public float caretBlinkRate = 0.85f;

    public Color caretColor = new(0.196f, 0.196f, 0.196f);
    public Color selectionColor = new(0.659f, 0.808f, 1f, 0.753f);

    public string text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>The label that shows the text (masked for passwords and PINs).</summary>
    public Label? textComponent
    {
        get => _textComponent;
        set
        {
            if (_textComponent is not null && _textComponent.inputOwner == this) _textComponent.inputOwner = null;
            _textComponent = value;
            if (value is not null)
            {
                value.inputOwner = this;
                value.richText = false;   // what the learner types is text, never markup
            }
            UpdateLabel();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder
    {
        get => _placeholder;
        set { _placeholder = value; UpdateLabel(); }
    }

    /// <summary>Most characters the text may hold (0 = no limit).</summary>
    public int characterLimit
    {
        get => _characterLimit;
        set => _characterLimit = Math.Max(0, value);
    }

    public ContentType contentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            if (value != ContentType.Standard) _lineType = LineType.SingleLine;
            UpdateLabel();
        }
    }

    public LineType lineType
    {
        get => _lineType;
        set => _lineType = _contentType == ContentType.Standard ? value : LineType.SingleLine;
    }

    public bool multiLine => _lineType != LineType.SingleLine;

    public bool isFocused => _focused;

    /// <summary>Where typed text goes; setting it clears the selection.</summary>
    public int caretPosition
    {
        get => _focus;
        set { _anchor = _focus = Math.Clamp(value, 0, _text.Length); ResetBlink(); }
    }

    public int selectionAnchorPosition
    {
        get => _anchor;
        set { _anchor = Math.Clamp(value, 0, _text.Length); ResetBlink(); }
    }

    public int selectionFocusPosition
    {
        get => _focus;
        set { _focus = Math.Clamp(value, 0, _text.Length); ResetBlink(); }
    }

    public int selectionLength => Math.Abs(_focus - _anchor);

    /// <summary>Whether the renderer shows the caret this frame: focused, nothing selected, in the "on" half of a blink.</summary>
    public bool caretVisible
    {
        get
        {
            if (!_focused || _anchor != _focus) return false;
            if (caretBlinkRate <= 0) return true;
            var period = 1f / caretBlinkRate;
            return (Time.unscaledTime - _blinkStart) % period < period / 2;
        }
    }

    /// <summary>Starts editing (the caret goes to the end of the text).</summary>
    public void ActivateInputField()
    {
        if (_focused || !IsActive() || !IsInteractable()) return;
        _focused = true;
        _wasCanceled = false;
        _originalText = _text;
        _anchor = _focus = _text.Length;
        ResetBlink();
        UpdateLabel();
    }

    /// <summary>Ends editing: restores the original text after an Escape (if asked to), then raises <see cref="onEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        _focused = false;
        if (_wasCanceled && restoreOriginalTextOnEscape) SetText(_originalText, notify: true);
        _wasCanceled = false;
        _anchor = _focus = Math.Min(_focus, _text.Length);
        onEndEdit.Invoke(_text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        onSelect.Invoke(_text);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
        onDeselect.Invoke(_text);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (_focused || !IsActive() || !IsInteractable()) return;
        if (EventSystem.current.currentSelectedGameObject == gameObject) ActivateInputField();
        else Select();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected internal override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    // Keys are read after every Update, so a component that reacts to Escape (the back button) in its
    // Update still finds the field focused, and its own text changes are in place before the keys apply.
    protected internal override void LateUpdate()
    {
        if (!_focused) return;
        if (!IsInteractable()) { ReleaseSelection(); return; }
        ProcessKeys();
    }

    private void ProcessKeys()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            _wasCanceled = true;
            ReleaseSelection();
            return;
        }

        var ctrl = Input.control;
        var shift = Input.shift;
        var changed = false;

        var typed = Input.inputString;
        if (typed.Length > 0 && !ctrl && !readOnly) changed |= InsertText(typed, typed: true);

        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            if (_lineType == LineType.MultiLineNewline && !readOnly) changed |= InsertText("\n", typed: false);
            else
            {
                if (changed) { UpdateLabel(); onValueChanged.Invoke(_text); }
                Submit();
                return;
            }
        }

        if (Input.GetKeyDown(KeyCode.Backspace) && !readOnly) changed |= _anchor != _focus ? DeleteSelection() : RemoveAt(_focus - 1);
        if (Input.GetKeyDown(KeyCode.Delete) && !readOnly) changed |= _anchor != _focus ? DeleteSelection() : RemoveAt(_focus);
        if (Input.GetKeyDown(KeyCode.LeftArrow)) MoveCaret(_anchor != _focus && !shift ? Math.Min(_anchor, _focus) : _focus - 1, shift);
        if (Input.GetKeyDown(KeyCode.RightArrow)) MoveCaret(_anchor != _focus && !shift ? Math.Max(_anchor, _focus) : _focus + 1, shift);
        if (Input.GetKeyDown(KeyCode.Home) || Input.GetKeyDown(KeyCode.UpArrow)) MoveCaret(0, shift);
        if (Input.GetKeyDown(KeyCode.End) || Input.GetKeyDown(KeyCode.DownArrow)) MoveCaret(_text.Length, shift);

        if (ctrl)
        {
            if (Input.GetKeyDown(KeyCode.A)) { _anchor = 0; _focus = _text.Length; ResetBlink(); }
            var masked = _contentType is ContentType.Password or ContentType.Pin;
            if (Input.GetKeyDown(KeyCode.C) && !masked) Clipboard.text = CopyText();
            if (Input.GetKeyDown(KeyCode.X) && !masked && !readOnly)
            {
                Clipboard.text = CopyText();
                changed |= _anchor != _focus ? DeleteSelection() : ReplaceAll("");
            }
            if (Input.GetKeyDown(KeyCode.V) && !readOnly) changed |= InsertText(Clipboard.text, typed: false);
        }

        if (changed)
        {
            UpdateLabel();
            onValueChanged.Invoke(_text);
        }
    }

    // Copy and cut take the selection, or the whole text when nothing is selected.
    private string CopyText() => _anchor != _focus ? _text[Math.Min(_anchor, _focus)..Math.Max(_anchor, _focus)] : _text;

    private void Submit()
    {
        DeactivateInputField();
        onSubmit.Invoke(_text);
        ReleaseSelection();
    }

    private void ReleaseSelection()
    {
        if (EventSystem.current.currentSelectedGameObject == gameObject) EventSystem.current.SetSelectedGameObject(null);
        else DeactivateInputField();
    }

    private void MoveCaret(int to, bool extend)
    {
        _focus = Math.Clamp(to, 0, _text.Length);
        if (!extend) _anchor = _focus;
        ResetBlink();
    }

    private bool DeleteSelection()
    {
        if (_anchor == _focus) return false;
        var start = Math.Min(_anchor, _focus);
        _text = _text.Remove(start, Math.Abs(_focus - _anchor));
        _anchor = _focus = start;
        ResetBlink();
        return true;
    }

    private bool RemoveAt(int index)
    {
        if (index < 0 || index >= _text.Length) return false;
        // Keep surrogate pairs together.
        var count = 1;
        if (char.IsLowSurrogate(_text[index]) && index > 0 && char.IsHighSurrogate(_text[index - 1])) { index--; count = 2; }
        else if (char.IsHighSurrogate(_text[index]) && index + 1 < _text.Length && char.IsLowSurrogate(_text[index + 1])) count = 2;
        _text = _text.Remove(index, count);
        _anchor = _focus = index;
        ResetBlink();
        return true;
    }

    private bool ReplaceAll(string value)
    {
        if (_text == value) return false;
        _text = value;
        _anchor = _focus = value.Length;
        return true;
    }

    /// <summary>Inserts characters at the caret (replacing the selection), each validated in turn; false when nothing changed.</summary>
    private bool InsertText(string input, bool typed)
    {
        var start = Math.Min(_anchor, _focus);
        _edit.Clear().Append(_text).Remove(start, Math.Abs(_focus - _anchor));
        var pos = start;
        var inserted = 0;
        foreach (var raw in input)
        {
            if (!Accepts(raw, typed)) continue;
            if (_characterLimit > 0 && _edit.Length >= _characterLimit) break;
            var ch = InputValidation.Validate(_contentType, _edit.ToString(), pos, raw);
            if (ch == '\0') continue;
            _edit.Insert(pos++, ch);
            inserted++;
        }
        if (inserted == 0) return false;
        _text = _edit.ToString();
        _anchor = _focus = pos;
        ResetBlink();
        return true;
    }

    private bool Accepts(char ch, bool typed)
    {
        if (ch == '\n') return !typed && _lineType == LineType.MultiLineNewline;
        if (ch == '\t') return !typed && _lineType == LineType.MultiLineNewline;
        return !char.IsControl(ch);
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        var clean = Sanitize(value);
        if (clean == _text) return;
        _text = clean;
        _anchor = Math.Min(_anchor, _text.Length);
        _focus = Math.Min(_focus, _text.Length);
        UpdateLabel();
        if (notify) onValueChanged.Invoke(_text);
    }

    // Text set from code follows the same rules as typed text.
    private string Sanitize(string value)
    {
        var needsCheck = _contentType != ContentType.Standard && _contentType != ContentType.Password;
        if (!needsCheck && _lineType == LineType.MultiLineNewline && (_characterLimit == 0 || value.Length <= _characterLimit)) return value;
        _edit.Clear();
        foreach (var raw in value)
        {
            if (_characterLimit > 0 && _edit.Length >= _characterLimit) break;
            if (!Accepts(raw, typed: false)) continue;
            var ch = needsCheck ? InputValidation.Validate(_contentType, _edit.ToString(), _edit.Length, raw) : raw;
            if (ch != '\0') _edit.Append(ch);
        }
        return _edit.Length == value.Length && _edit.Equals(value.AsSpan()) ? value : _edit.ToString();
    }

    private void UpdateLabel()
    {
        if (_textComponent is not null)
            _textComponent.text = _contentType is ContentType.Password or ContentType.Pin ? new string(asteriskChar, _text.Length) : _text;
        if (_placeholder is not null) _placeholder.enabled = _text.Length == 0;
    }

    /// <summary>Shows the current text in the label now (it is otherwise updated on every change).</summary>
    public void ForceLabelUpdate() => UpdateLabel();

    private void ResetBlink() => _blinkStart = Time.unscaledTime;
}
