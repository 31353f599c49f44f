using System.Globalization;
using Verbora.App.Shell;
using Verbora.Engine;
using Verbora.Engine.Json;
using Verbora.Engine.UI;

namespace Verbora.App.Practice;

/// <summary>
/// The question report form: keeps the counter and the submit control in step with the text, sends the report
/// and, once it is accepted, drops the reported question unless it was answered right meanwhile.
/// </summary>
public sealed class ReportQuestion : Component
{
    public const string ReportPath = "/api/questions/report-question";
    public const int MaxLength = 500;
    public const string SentNotice = "گزارش ارسال شد. ممنونیم.";
    public const string FailedNotice = "خطایی در ارسال گزارش پیش اومد.";

    public sealed class Report
    {
        public string? uid;
        public string? token;
        public string? qid;
        public string? reason;
    }

    public InputField? reportTxt;
    public Label? reportTextCount;
    public Button? submit;
    public Color Green, Red;
    public GameObject? reportPanel;
    public GameObject? correctPanel;

    /// <summary>The question of the report in flight; the one dropped when it is accepted, whatever is shown by then.</summary>
    public string? reportedQid { get; private set; }

    protected override void OnEnable()
    {
        if (reportTxt is not null) reportTxt.text = "";
        UpdateSubmitState();
    }

    /// <summary>Opens the form with an empty text (the report buttons).</summary>
    public void Open()
    {
        if (reportTxt is not null) reportTxt.text = "";
        reportPanel?.SetActive(true);
        UpdateSubmitState();
    }

    public void CheckReportText()
    {
        if (reportTxt is not null) UpdateSubmitState();
    }

    public void UpdateSubmitState()
    {
        if (reportTxt is null || reportTextCount is null || submit is null) return;
        var n = reportTxt.text.Length;
        reportTextCount.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", MaxLength, n);
        submit.interactable = n <= MaxLength;
        reportTextCount.color = n <= MaxLength ? Green : Red;
    }

    protected override void LateUpdate()
    {
        if (reportPanel is not null && reportPanel.activeSelf) UpdateSubmitState();
        else if (reportTxt is not null && reportTxt.text.Length > 0) reportTxt.text = "";
    }

    public void SendReport()
    {
        if (reportTxt is null || reportTxt.text.Length > MaxLength) return;
        if (QA.instance?.question is not { } question || BroadCaster.instance is not { } broadcaster) return;
        if (QA.Credentials("the report is not sent") is not { } credentials) return;
        if (submit is not null) submit.interactable = false;
        reportPanel?.SetActive(false);
        reportedQid = question.qid;
        var report = new Report { uid = credentials.uid, token = credentials.token, qid = question.qid, reason = reportTxt.text };
        StartCoroutine(broadcaster.PostReturn(ReportPath, report, OnReply, _ => Refused()));
    }

    private void OnReply(JSONNode reply)
    {
        if (!reply["code"].IsNumberEqual(200))
        {
            Refused();
            return;
        }
        Pops.instance?.Pop(SentNotice, Pops.PopType.Normal);
        var qid = reportedQid;
        reportedQid = null;
        // Dropped by the id sent, not by whatever question is on screen when the reply arrives.
        QA.instance?.DropQuestion(qid);
        if (reportTxt is not null) reportTxt.text = "";
    }

    private void Refused()
    {
        reportedQid = null;
        Pops.instance?.Pop(FailedNotice, Pops.PopType.Error);
        reportPanel?.SetActive(true);
        UpdateSubmitState();
    }
}
