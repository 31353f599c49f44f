using System.Collections;
using System.Globalization;
using Verbora.App.Home;
using Verbora.App.Shell;
using Verbora.Engine;
using Verbora.Engine.Json;
using Verbora.Engine.UI;

namespace Verbora.App.Practice;

/// <summary>
/// The end of a practice: the end panel, the submission of score and log (three attempts under one id, kept in
/// the preference store until the backend accepts it), the verdict, and the day streak after it.
/// </summary>
public sealed partial class Course
{
    public const int MaxSubmissionAttempts = 3;
    public const float RetryDelay = 2f;
    public const string SubmitFailedNotice = "خطایی در ثبت نتایج پیش اومد. اینترنت را بررسی کنید! نتیجه‌ی تمرین بعدا خودکار ارسال می‌شود.";
    public const string NothingAnsweredNotice = "همه‌ی سؤال‌های این تمرین گزارش شدند؛ نتیجه‌ای برای ثبت نیست.";

    public string submit_practice_results = "";
    public GameObject? endPanel;
    public Label? courseIndex;
    public GameObject? streakCheck;
    public bool isSubmittingCourse;
    public string? currentSubmissionId;

    public sealed class SubmitCourse
    {
        public string? submissionId;
        public string? uid;
        public string? token;
        public int score;
        public List<QA.Logs> logs = new();
    }

    /// <summary>The practice is complete: show the end panel and submit the results.</summary>
    public void EndCourse()
    {
        if (isSubmittingCourse || QA.instance is not { } qa) return;
        if (qa.logs.Count == 0)
        {
            // Every question was dropped by a report: nothing was practised, so nothing is sent or celebrated.
            Pops.instance?.Pop(NothingAnsweredNotice, Pops.PopType.Normal);
            SceneManager.LoadScene(SceneNames.Menu);
            return;
        }
        if (QA.Credentials("the practice results are not sent") is not { } credentials) return;

        isSubmittingCourse = true;
        endPanel?.SetActive(true);
        if (string.IsNullOrEmpty(currentSubmissionId)) currentSubmissionId = Guid.NewGuid().ToString("D");
        var record = new SubmitCourse
        {
            submissionId = currentSubmissionId,
            uid = credentials.uid,
            token = credentials.token,
            score = qa.scores,
            logs = new List<QA.Logs>(qa.logs),
        };
        // Kept before the first attempt, so neither three failures nor closing the app loses the results.
        PendingPractice.Keep(record);
        StartCoroutine(SubmitWithRetry(record));
    }

    private IEnumerator SubmitWithRetry(SubmitCourse record)
    {
        for (var attempt = 1; attempt <= MaxSubmissionAttempts; attempt++)
        {
            var succeeded = false;
            var completed = false;
            var number = attempt;
            if (BroadCaster.instance is { } broadcaster)
            {
                yield return broadcaster.PostReturn(submit_practice_results, record, reply =>
                {
                    if (reply["code"].IsNumberEqual(200))
                    {
                        TheEndPanel.instance?.InitResults(reply["score"].AsInt, reply["corrects"].AsInt, reply["incorrects"].AsInt);
                        if (courseIndex is not null && course is not null) courseIndex.text = course.index.ToString(CultureInfo.InvariantCulture);
                        currentSubmissionId = null;
                        succeeded = true;
                    }
                    else Debug.LogWarning($"Practice submission attempt {number} failed: Invalid response.");
                    completed = true;
                }, error =>
                {
                    Debug.LogError($"Practice submission attempt {number} failed: {error}");
                    completed = true;
                });
            }
            // A request that ended with neither callback is a failed attempt too, not a wait for ever.
            if (!completed) Debug.LogWarning($"Practice submission attempt {number} failed: no reply was handled.");

            if (succeeded)
            {
                isSubmittingCourse = false;
                PendingPractice.Forget(record.submissionId);
                yield break;
            }
            if (attempt < MaxSubmissionAttempts)
            {
                Debug.Log($"Retrying course submission ({attempt + 1}/{MaxSubmissionAttempts})...");
                yield return new WaitForSeconds(RetryDelay);
            }
        }

        Pops.instance?.Pop(SubmitFailedNotice, Pops.PopType.Error);
        Debug.LogError($"Practice submission failed after {MaxSubmissionAttempts} attempts.");
        yield return new WaitForSeconds(RetryDelay);
        SceneManager.LoadScene(SceneNames.Menu);
    }

    /// <summary>The end panel's continue control: the day streak follows.</summary>
    public void SubmitCourseResults()
    {
        Haptics.Vibrate(50);
        endPanel?.SetActive(false);
        if (streakCheck?.GetComponentInChildren<DayStreak>(includeInactive: true) is not { } streak)
        {
            SceneManager.LoadScene(SceneNames.Menu);
            return;
        }
        streakCheck.SetActive(true);
        streak.SyncStreak();
    }
}
