using Verbora.Engine.UI;

namespace Verbora.Engine.Tests.UI;

public class PersianDigitsTests : UiFixture
{
    [Theory]
    [InlineData("کد تایید حداقل 6رقمی است.", true, "کد تایید حداقل ۶رقمی است.")]         // after Persian letters
    [InlineData("55/160", true, "۵۵/۱۶۰")]                                             // a number alone in a Persian label
    [InlineData("32%", false, "۳۲%")]                                                  // ... also in a left-to-right one
    [InlineData("AB12CD", false, "AB12CD")]                                            // a code of letters and digits stays as is
    [InlineData("12AB", false, "12AB")]
    [InlineData("Lesson 12", true, "Lesson 12")]                                      // English words keep Latin digits
    [InlineData("درس 12: Lesson 3", true, "درس ۱۲: Lesson 3")]                        // each run follows the letters before it
    [InlineData("<size=40>سطح</size> 7", true, "<size=40>سطح</size> ۷")]              // markup keeps its numbers
    [InlineData("<color=#112233>42</color>", true, "<color=#112233>۴۲</color>")]
    [InlineData("a < 5 > b", true, "a < 5 > b")]                                     // a '<' that is no tag is text
    [InlineData("بدون عدد", true, "بدون عدد")]
    public void Digits_of_Persian_text_are_drawn_Persian(string text, bool rightToLeft, string drawn)
    {
        var label = new GameObject("label", Canvas().transform).AddComponent<Label>();
        label.transform.sizeDelta = new System.Numerics.Vector2(800, 100);
        label.rightToLeft = rightToLeft;
        label.text = text;

        Assert.Equal(drawn, DrawnText(label));
        Assert.Equal(text, label.text);   // the text itself keeps its digits
    }

    [Fact]
    public void A_fields_typed_digits_show_as_typed_while_its_placeholder_is_Persian()
    {
        var background = Panel(Canvas(), "field", 100, 100, 800, 120);
        var field = background.gameObject.AddComponent<InputField>();
        field.contentType = InputField.ContentType.IntegerNumber;
        field.textComponent = new GameObject("text", background.transform).AddComponent<Label>();
        var hint = new GameObject("hint", background.transform).AddComponent<Label>();
        hint.text = "شماره موبایل (مثلاً 09121234567)";
        field.placeholder = hint;

        Assert.Equal("شماره موبایل (مثلاً ۰۹۱۲۱۲۳۴۵۶۷)", DrawnText(hint));
        field.text = "۰۹۱۲";
        Assert.Equal("0912", DrawnText(field.textComponent));
    }

    private static string DrawnText(Label label)
    {
        foreach (var c in UIDrawList.Build().commands)
            if (c.kind == DrawKind.Text && ReferenceEquals(c.source, label)) return c.text!;
        throw new InvalidOperationException("the label draws no text");
    }
}
