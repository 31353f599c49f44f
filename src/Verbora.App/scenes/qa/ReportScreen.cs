using System.Numerics;
using Verbora.App.Practice;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Scenes.QA;

/// <summary>The question report form: a dimmed layer with a card holding the text, its counter and the send control.</summary>
public static class ReportScreen
{
    public static ReportQuestion Build(RectTransform canvas, Practice.QA engine)
    {
        // The component stays on an always-shown holder: it hides and re-shows the form itself.
        var holder = Ui.Fill(canvas, "Report");
        var report = holder.AddComponent<ReportQuestion>();
        var (form, card) = Cards.Dialog(holder.transform, "ReportForm", 900);

        Ui.Text(card, "Title", "گزارش مشکل سؤال", Theme.Title, Theme.Text, bold: true).Height(100);
        Ui.Text(card, "Hint", "اگر این سؤال اشتباه یا نامفهوم است، برایمان بنویس.", Theme.Small, Theme.TextMuted).Height(90);
        var field = Ui.Field(card, "Reason", "توضیح (اختیاری)");
        field.lineType = InputField.LineType.MultiLineNewline;
        // Lines wrap from the top; a longer text scrolls inside the field to follow the caret.
        field.textComponent!.wrap = true;
        field.textComponent.alignment = TextAnchor.UpperRight;
        field.textComponent.transform.offsetMin = new Vector2(36, 24);
        field.textComponent.transform.offsetMax = new Vector2(-36, -24);
        field.Height(300);
        var counter = Ui.Text(card, "Counter", "500/0", 30, Theme.Success, TextAnchor.MiddleLeft);
        counter.rightToLeft = false;
        counter.Height(50);
        var submit = Ui.Button(card, "Send", "ارسال گزارش", Theme.Primary, Theme.OnPrimary, report.SendReport).Height(Theme.ButtonHeight);
        Ui.Link(card, "Cancel", "انصراف", () => form.SetActive(false)).Height(80);

        report.reportTxt = field;
        report.reportTextCount = counter;
        report.submit = submit;
        report.Green = Theme.Success;
        report.Red = Theme.Error;
        report.reportPanel = form;
        field.onValueChanged.AddListener(_ => report.CheckReportText());
        engine.reportQuestions = form;
        return report;
    }
}
