using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.Hosting;
using Verbora.Engine.UI;

namespace Verbora.App.Tests.UI;

/// <summary>What a text field shows after the back key (Escape), a press elsewhere and code that sets its text, with
/// each of the two guards and with none.</summary>
public sealed class TextKeepingTests : IDisposable
{
    private readonly HeadlessHost _host = new(1080, 1920);
    private readonly InputField _field, _other;
    private readonly List<string> _changes = new();

    public TextKeepingTests()
    {
        var canvas = Ui.CanvasRoot("Canvas", 0);
        _field = Ui.Field(canvas.transform, "Field", "");
        _field.transform.TopBand(200, 120, 40);
        _other = Ui.Field(canvas.transform, "Other", "");
        _other.transform.TopBand(600, 120, 40);
        _field.text = "old";
        _field.onValueChanged.AddListener(_changes.Add);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private void Guard(string guard)
    {
        if (guard.Contains("keep")) _field.gameObject.AddComponent<KeepInputText>();
        if (guard.Contains("back")) _field.gameObject.AddComponent<KeepTMPTextOnBack>();
        _host.Step();
    }

    /// <summary>Focus the field, then run the learner's keys: letters are typed, '<' is Backspace.</summary>
    private void Edit(string keys)
    {
        _host.Click(_field.gameObject);
        foreach (var k in keys)
        {
            if (k == '<') _host.Press(KeyCode.Backspace);
            else _host.Type(k.ToString());
        }
    }

    [Theory]
    // Without a guard the field puts back the text it had when editing began.
    [InlineData("", "abc", "oldabc", "old")]
    [InlineData("keep", "abc", "oldabc", "oldabc")]
    [InlineData("back", "abc", "oldabc", "oldabc")]
    [InlineData("keep back", "abc", "oldabc", "oldabc")]
    // Deleting every character is a real change: the emptied field stays empty after the back key.
    [InlineData("keep", "<<<", "", "")]
    [InlineData("back", "<<<", "", "")]
    [InlineData("back", "<<<x", "x", "x")]
    public void The_back_key_while_editing_keeps_what_the_learner_typed(string guard, string keys, string typed, string afterBack)
    {
        Guard(guard);
        Edit(keys);
        Assert.Equal(typed, _field.text);
        _host.Press(KeyCode.Escape);
        _host.Step(3);
        Assert.False(_field.isFocused);
        Assert.Equal(afterBack, _field.text);
    }

    [Fact]
    public void A_field_that_puts_back_its_earlier_text_a_frame_after_the_edit_shows_the_typed_text_again()
    {
        Guard("keep");
        Edit("abc");
        _host.PointerDown(HeadlessHost.PointOf(_other.gameObject));
        // What a phone's field does in the frame after its keyboard closed: its earlier text, silently.
        _field.SetTextWithoutNotify("old");
        _host.Step();
        _host.PointerUp();
        Assert.Equal("oldabc", _field.text);
        Assert.True(_other.isFocused);
    }

    [Fact]
    public void Text_set_from_code_is_kept_without_telling_the_change_listeners()
    {
        Guard("keep");
        var keep = _field.GetComponent<KeepInputText>()!;
        _changes.Clear();
        keep.SetText("from code");
        Assert.Equal("from code", _field.text);
        Assert.Empty(_changes);
        Edit("!");
        _host.Press(KeyCode.Escape);
        _host.Step(3);
        Assert.Equal("from code!", _field.text);
    }

    [Fact]
    public void Text_code_emptied_silently_is_not_brought_back_when_the_learner_comes_and_goes()
    {
        Guard("keep");
        Edit("123");
        _host.Click(_other.gameObject);
        // A wrong code is cleared by the form without a change event.
        _field.SetTextWithoutNotify("");
        _host.Click(_field.gameObject);
        _host.Click(_other.gameObject);
        _host.Step(3);
        Assert.Equal("", _field.text);
    }
}
