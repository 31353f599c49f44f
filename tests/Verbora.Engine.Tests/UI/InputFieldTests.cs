/*
 * Drives an InputField through simulated clicks, keys and clipboard use, then checks its text,
 * focus, events, caret and scrolling. xUnit constructs the class anew for each test case, so the
 * constructor supplies a fresh canvas, field and event log. Most tests configure the field, call
 * Focus to click it and clear the log, send input through `host`, and then read the field or its
 * log. Tests of what is drawn rebuild the draw list after the input and look for the caret or the
 * label's text command.
 */
using Verbora.Engine.UI;

namespace Verbora.Engine.Tests.UI;

public class InputFieldTests : UiFixture
{
    /// <summary>
    /// One log shared by the five listeners, so a test can check the order between different events
    /// as well as their text.
    /// </summary>
    private readonly List<string> _log = new();
    private readonly GameObject _canvas;
    private readonly InputField _field;

    public InputFieldTests()
    {
        _canvas = Canvas();
        _field = MakeField(_canvas, "field", 100, 1000);
        _field.onValueChanged.AddListener(t => _log.Add($"changed:{t}"));
        _field.onEndEdit.AddListener(t => _log.Add($"end:{t}"));
        _field.onSubmit.AddListener(t => _log.Add($"submit:{t}"));
        _field.onSelect.AddListener(t => _log.Add($"select:{t}"));
        _field.onDeselect.AddListener(t => _log.Add($"deselect:{t}"));
    }

    private static InputField MakeField(GameObject canvas, string name, float x, float y)
    {
        var background = Panel(canvas, name, x, y, 800, 120);
        // The field sits on the panel's object, and its two labels are stretched children: one
        // shows the text, the other the hint.
        var field = background.gameObject.AddComponent<InputField>();
        var text = new GameObject("text", background.transform).AddComponent<Label>();
        text.transform.Stretch();
        var hint = new GameObject("placeholder", background.transform).AddComponent<Label>();
        hint.transform.Stretch();
        hint.text = "شماره موبایل";
        field.textComponent = text;
        field.placeholder = hint;
        return field;
    }

    private void Focus()
    {
        // Takes focus by a real click, so a field that refuses focus fails here. Clearing the log
        // afterwards keeps the select event out of the lists that tests compare.
        Click(_field);
        Assert.True(_field.isFocused);
        _log.Clear();
    }

    [Fact]
    public void Typing_goes_in_at_the_caret_and_editing_keys_change_it()
    {
        // Trace: two left arrows move the caret from 5 to 3, and X makes it 4. Backspace removes
        // the X, Delete removes the second l, and Home with Delete removes the h. The log holds
        // one change for the whole of "hello", because one Type call raises one event.
        Focus();
        host.Type("hello");
        host.Press(KeyCode.LeftArrow);
        host.Press(KeyCode.LeftArrow);
        host.Type("X");
        Assert.Equal("helXlo", _field.text);
        Assert.Equal(4, _field.caretPosition);

        host.Press(KeyCode.Backspace);
        host.Press(KeyCode.Delete);
        host.Press(KeyCode.Home);
        host.Press(KeyCode.Delete);

        Assert.Equal("elo", _field.text);
        Assert.Equal("elo", _field.textComponent!.text);
        Assert.False(_field.placeholder!.enabled);
        Assert.Equal(["changed:hello", "changed:helXlo", "changed:hello", "changed:helo", "changed:elo"], _log);
    }

    [Theory]
    [InlineData(InputField.ContentType.IntegerNumber, "۰۹۱۲-٣٤x 5", "0912345")]
    [InlineData(InputField.ContentType.Pin, "۱۲٣4", "1234")]
    [InlineData(InputField.ContentType.DecimalNumber, "-۱٫۵.2", "-1.52")]
    [InlineData(InputField.ContentType.EmailAddress, "a..b@@c.d", "a.b@c.d")]
    [InlineData(InputField.ContentType.Name, "ali  reza", "Ali Reza")]
    [InlineData(InputField.ContentType.Standard, "سلام 12", "سلام 12")]
    public void Content_type_filters_typed_text_and_folds_persian_digits(InputField.ContentType type, string typed, string expected)
    {
        _field.contentType = type;
        Focus();
        // Sending one character at a time makes the filter judge each against the text already
        // accepted. In "-۱٫۵.2" the leading minus stays, the Persian separator becomes a point,
        // and the later point is dropped because one is present, giving "-1.52".
        foreach (var ch in typed) host.Type(ch.ToString());
        Assert.Equal(expected, _field.text);
    }

    [Fact]
    public void Character_limit_and_masking_apply_to_typing_pasting_and_code()
    {
        _field.contentType = InputField.ContentType.Pin;
        _field.characterLimit = 4;
        Focus();
        // Six Persian digits are folded and cut to four, and the typed 7 then finds no room. The
        // label gets bullets while `text` keeps the digits.
        Clipboard.text = "۱۲۳۴۵۶";
        host.Chord(KeyCode.LeftControl, KeyCode.V);
        host.Type("7");

        Assert.Equal("1234", _field.text);
        Assert.Equal("••••", _field.textComponent!.text);

        // Filtering comes before the limit: dropping x leaves 987654, cut to 9876. Cutting first
        // would leave 98x7 and end as 987.
        _field.text = "98x7654";
        Assert.Equal("9876", _field.text);
    }

    [Fact]
    public void Ctrl_V_pastes_at_the_caret_and_Ctrl_C_copies_the_selection()
    {
        _field.text = "ab";
        Focus();
        Clipboard.text = "12\n3";
        host.Chord(KeyCode.LeftControl, KeyCode.V);
        Assert.Equal("ab123", _field.text); // single line: the newline is dropped

        // Home puts the caret at 0, and moving the selection focus to 2 selects "ab". Copying
        // leaves that selection in place, so the typed Z replaces it.
        host.Press(KeyCode.Home);
        _field.selectionFocusPosition = 2;
        host.Chord(KeyCode.LeftControl, KeyCode.C);
        Assert.Equal("ab", Clipboard.text);

        host.Type("Z");
        Assert.Equal("Z123", _field.text);
    }

    [Fact]
    public void Escape_ends_the_edit_with_the_text_it_had_when_focus_began()
    {
        _field.text = "before";
        Focus();
        host.Type(" and after");
        // Restoring the text counts as a change, so it is logged before the end event, and end and
        // deselect already see the restored text. No submit is raised.
        host.Press(KeyCode.Escape);

        Assert.Equal("before", _field.text);
        Assert.False(_field.isFocused);
        Assert.Null(EventSystem.current.currentSelectedGameObject);
        Assert.Equal(["changed:before and after", "changed:before", "end:before", "deselect:before"], _log);
    }

    [Fact]
    public void Escape_keeps_the_typed_text_when_restoring_is_off()
    {
        _field.restoreOriginalTextOnEscape = false;
        Focus();
        host.Type("kept");
        host.Press(KeyCode.Escape);
        Assert.Equal("kept", _field.text);
        Assert.Contains("end:kept", _log);
    }

    /// <summary>
    /// Notes whether the field is still focused when Update sees Escape go down, then swaps its
    /// text silently. That shows whether Update runs before the field ends its edit.
    /// </summary>
    private sealed class BackButtonProbe : Component
    {
        public InputField? field;
        public bool sawFocused;

        protected internal override void Update()
        {
            if (!Input.GetKeyDown(KeyCode.Escape) || field is null) return;
            sawFocused = field.isFocused;
            field.SetTextWithoutNotify("kept");
        }
    }

    [Fact]
    public void A_component_handling_the_back_button_in_Update_still_finds_the_field_editing()
    {
        // With restoring on, Escape would put back the text from before the edit and overwrite
        // what the probe set.
        _field.restoreOriginalTextOnEscape = false;
        var probe = new GameObject("probe").AddComponent<BackButtonProbe>();
        probe.field = _field;
        Focus();
        host.Type("typed");
        host.Press(KeyCode.Escape);

        Assert.True(probe.sawFocused);
        Assert.Equal("kept", _field.text);
        Assert.False(_field.isFocused);
    }

    [Fact]
    public void Return_ends_a_single_line_edit_then_submits_but_adds_a_line_in_a_multi_line_field()
    {
        Focus();
        host.Type("done");
        host.Press(KeyCode.Return);
        Assert.Equal(["changed:done", "end:done", "submit:done", "deselect:done"], _log);
        Assert.False(_field.isFocused);

        // The same key now inserts a newline and keeps focus. The text still holds "done" from the
        // first edit, so the result is "done\nx".
        _field.lineType = InputField.LineType.MultiLineNewline;
        Focus();
        host.Press(KeyCode.Return);
        host.Type("x");
        Assert.Equal("done\nx", _field.text);
        Assert.True(_field.isFocused);
    }

    [Fact]
    public void Pressing_elsewhere_ends_the_edit_and_deselects_and_a_second_field_takes_focus()
    {
        var other = MakeField(_canvas, "other", 100, 600);
        Focus();
        host.Type("one");
        // The point lies right of both fields, which span x from 100 to 900. Losing focus this way
        // ends and deselects without a submit.
        host.Click(Px(1000, 100)); // empty canvas

        Assert.Equal(["changed:one", "end:one", "deselect:one"], _log);
        Assert.False(_field.isFocused);

        Click(_field);
        // A single press both ends the first edit and starts the second, so "two" reaches `other`
        // alone.
        Click(other);
        Assert.False(_field.isFocused);
        Assert.True(other.isFocused);
        host.Type("two");
        Assert.Equal(("one", "two"), (_field.text, other.text));
    }

    [Fact]
    public void Read_only_and_non_interactable_fields_take_no_typing()
    {
        _field.text = "fixed";
        _field.readOnly = true;
        // A read-only field still takes focus, which Focus asserts; it just ignores edits.
        Focus();
        host.Type("x");
        host.Press(KeyCode.Backspace);
        Assert.Equal("fixed", _field.text);

        // Read-only is cleared first so that `interactable` alone accounts for the refusal.
        _field.readOnly = false;
        _field.interactable = false;
        Click(_field);
        host.Type("y");
        Assert.Equal("fixed", _field.text);
        Assert.False(_field.isFocused);
    }

    [Fact]
    public void Caret_blinks_on_the_frame_clock_and_shows_in_the_draw_list_only_while_on()
    {
        Focus();
        host.Type("ab");
        Assert.True(_field.caretVisible);
        Assert.Contains(Commands(), c => c.kind == DrawKind.Caret && c.caretPosition == 2);

        // 0.7 s also falls short of the full period of about 1.18 s, so the caret is in its off
        // half.
        host.Wait(0.7f); // past half a blink period (0.59 s at 0.85 blinks a second)
        Assert.False(_field.caretVisible);
        Assert.DoesNotContain(Commands(), c => c.kind == DrawKind.Caret);

        host.Type("c"); // typing restarts the blink
        Assert.True(_field.caretVisible);
    }

    private static List<DrawCommand> Commands() => UIDrawList.Build().commands.ToArray().ToList();

    // A 400-unit label holds about 20 characters of 36-unit text in the headless measurer.
    [Theory]
    [InlineData("abcdefghij", false)]   // Latin: the text starts at the left edge
    [InlineData("سلامدرودبر", true)]    // Persian: it starts at the right edge
    public void A_text_longer_than_its_field_is_clipped_to_it_and_scrolls_to_keep_the_caret_in_view_both_ways(string word, bool rightToLeft)
    {
        var background = Panel(_canvas, "long", 100, 400, 400, 120);
        var field = background.gameObject.AddComponent<InputField>();
        var label = new GameObject("text", background.transform).AddComponent<Label>();
        label.transform.Stretch();
        // Without wrapping, the 200 characters form one line about ten times the width of the box,
        // which forces sideways scrolling.
        label.wrap = false;
        field.textComponent = label;
        Click(field);
        host.Type(string.Concat(Enumerable.Repeat(word, 20)));   // 200 characters
        var box = label.transform.worldRect;
        var cw = label.fontSize * ApproximateTextMeasurer.CharWidth;

        // Works out where the caret is drawn from the text rectangle, which moves as the view
        // scrolls: the distance is counted from the left edge for Latin and back from the right
        // edge for Persian. The rectangle must stay far wider than the box, since clipping hides
        // the overflow and does not shrink the text.
        void AssertCaretShows(string when)
        {
            var text = TextCommand(label);
            Assert.True(text.clipped, when);
            AssertRect(box, text.clipRect);
            Assert.True(text.rect.width > box.width + 100 * cw, when);
            var caretX = rightToLeft ? text.rect.xMax - field.caretPosition * cw : text.rect.x + field.caretPosition * cw;
            Assert.InRange(caretX, box.x - 1, box.xMax + 1);
        }

        AssertCaretShows("after typing, caret at the end");
        host.Press(KeyCode.Home);
        AssertCaretShows("Home, caret at the start");
        // Thirty characters exceed the 20 or so that fit, so the view must scroll. One step back
        // stays within the visible part and must leave it still.
        for (var i = 0; i < 30; i++) host.Press(KeyCode.RightArrow);
        AssertCaretShows("30 characters in");
        var viewAt30 = TextCommand(label).rect.x;
        host.Press(KeyCode.LeftArrow);
        Assert.Equal(viewAt30, TextCommand(label).rect.x);   // the caret is still in view: nothing moves
        host.Press(KeyCode.End);
        AssertCaretShows("End");

        host.Click(Px(1000, 100));   // elsewhere: the start of the text shows again
        Assert.False(field.isFocused);
        var start = TextCommand(label).rect;
        Assert.Equal(rightToLeft ? box.xMax : box.x, rightToLeft ? start.xMax : start.x, 1);
    }

    // 400 units wide holds 20 characters a line; 120 units high holds two lines of 50.4 units.
    [Fact]
    public void Wrapped_lines_taller_than_their_field_are_clipped_and_scroll_to_keep_the_caret_line_in_view()
    {
        var background = Panel(_canvas, "report", 100, 400, 400, 120);
        var field = background.gameObject.AddComponent<InputField>();
        field.lineType = InputField.LineType.MultiLineNewline;
        var label = new GameObject("text", background.transform).AddComponent<Label>();
        label.transform.Stretch();
        field.textComponent = label;
        Click(field);
        host.Type(string.Concat(Enumerable.Repeat("word word word word ", 10)));   // 10 lines
        var box = label.transform.worldRect;
        var line = label.fontSize * ApproximateTextMeasurer.LineHeight;

        // The caret's line (from 1 at the top of the laid-out text) lies wholly inside the field.
        void AssertCaretLineShows(string when, int caretLine)
        {
            var text = TextCommand(label);
            Assert.True(text.clipped, when);
            AssertRect(box, text.clipRect);
            Assert.Equal(box.x, text.rect.x);
            Assert.Equal(box.width, text.rect.width);
            Assert.True(text.rect.height >= 10 * line - 1, when);
            var top = text.rect.yMax - (caretLine - 1) * line;
            Assert.InRange(top, box.y + line - 1, box.yMax + 1);
            Assert.InRange(top - line, box.y - 1, box.yMax - line + 1);
        }

        AssertCaretLineShows("at the end", 10);
        host.Press(KeyCode.Home);
        AssertCaretLineShows("at the start", 1);
        host.Press(KeyCode.End);
        AssertCaretLineShows("back at the end", 10);
    }

    /// <summary>
    /// Finds the label's text command in a freshly built list. Matching by reference passes over
    /// other labels, and a missing command throws so that a test fails with a clear reason.
    /// </summary>
    private static DrawCommand TextCommand(Label label)
    {
        foreach (var c in UIDrawList.Build().commands)
            if (c.kind == DrawKind.Text && ReferenceEquals(c.source, label)) return c;
        throw new InvalidOperationException("the label draws no text");
    }

    // A number copied from a message or a contact card, pasted into the phone field (digits only, 11 at most).
    [Theory]
    [InlineData("۰۹۱۲ ۱۲۳ ۴۵۶۷")]
    [InlineData("٠٩١٢١٢٣٤٥٦٧")]
    [InlineData("\u200e۰۹۱۲۱۲۳۴۵۶۷\u200f")]   // bidi marks around it
    [InlineData("\u202a0912-123-4567\u202c")]
    [InlineData(" 09121234567 ")]
    public void Pasted_text_is_normalised_as_typed_text_is(string clipboard)
    {
        // The limit must count accepted digits, not raw characters. The first sample has 13
        // characters with its spaces; cutting it to 11 before filtering would leave nine digits.
        _field.contentType = InputField.ContentType.IntegerNumber;
        _field.characterLimit = 11;
        Focus();
        Clipboard.text = System.Text.RegularExpressions.Regex.Unescape(clipboard);
        host.Chord(KeyCode.LeftControl, KeyCode.V);
        Assert.Equal("09121234567", _field.text);

        // Emptied while still focused, so the same raw string can go in again by typing and meet
        // the same rules.
        _field.text = "";
        host.Type(Clipboard.text);
        Assert.Equal("09121234567", _field.text);
    }

    [Theory]
    [InlineData(InputField.ContentType.Pin)]
    [InlineData(InputField.ContentType.Password)]
    [InlineData(InputField.ContentType.Standard)]
    public void Select_all_then_Backspace_empties_any_field_masked_or_not(InputField.ContentType type)
    {
        _field.contentType = type;
        Focus();
        host.Type("123456");
        // One Backspace must clear the whole selection, in the stored text and in the label, which
        // shows bullets when masked.
        host.Chord(KeyCode.LeftControl, KeyCode.A);
        Assert.Equal(6, _field.selectionLength);
        host.Press(KeyCode.Backspace);
        Assert.Equal("", _field.text);
        Assert.Equal("", _field.textComponent!.text);
    }
}
