using Verbora.App.Account;
using Verbora.App.Shell;
using Verbora.Engine;
using Verbora.Engine.Json;

namespace Verbora.App.Catalogue;

/// <summary>A card's download: the link request, the transfer's progress and result, the check and the move into place.</summary>
public sealed partial class CourseObject
{
    /// <summary>Seconds a failure word stays on the card before it returns to the not-downloaded look.</summary>
    public const float IssueSeconds = 2f;

    /// <summary>The link request: the credentials, so only a signed-in learner gets a link, and the course id.</summary>
    public sealed class CourseID
    {
        public string? uid;
        public string? token;
        public string? cid;
    }

    /// <summary>The download button.</summary>
    public void DownloadCourse()
    {
        var cid = course.cid;
        // One transfer per course: two would share one partial file.
        if (DownloadManager.Instance?.IsDownloading(cid) == true) return;
        try { CleanTempDownload(cid); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Download failed: {cid} => {e.Message}");
            ShowIssue("Disk Error");
            return;
        }

        DownloadingLook(0);
        if (downloadingPercent is not null) downloadingPercent.text = "Fetching";

        var credentials = Authenticator.TryGetAuthentication("the download link is not requested");
        if (credentials is null || BroadCaster.instance is null)
        {
            ShowIssue("Network Error");
            return;
        }
        var request = new CourseID { uid = credentials.uid, token = credentials.token, cid = cid };
        var record = course;
        StartCoroutine(BroadCaster.instance.PostReturn(fetchdownloadlinkurl, request,
            reply => OnLink(record, reply),
            _ =>
            {
                if (ReferenceEquals(course, record)) ShowIssue("Network Error");
            }));
    }

    private void OnLink(ListCourses.Course record, JSONNode reply)
    {
        // A card reused for another course since the request left says nothing about this one.
        if (!ReferenceEquals(course, record)) return;
        var link = reply["link"].Value;
        if (!reply["code"].IsNumberEqual(200) || !IsWebAddress(link))
        {
            Debug.LogError($"Download failed: {record.cid} => the link reply was refused (code {reply["code"].Value}, link '{link}')");
            ShowIssue("Server Error");
            return;
        }
        if (downloadingPercent is not null) downloadingPercent.text = CardTexts.Size(record.contentSize);
        var cid = record.cid;
        var task = new DownloadManager.DownloadTask
        {
            url = link,
            courseId = cid,
            onProgress = p =>
            {
                foreach (var card in CardsOf(cid)) card.ShowProgress(p);
            },
            onDone = result => FinishDownload(record, result),
        };
        if (DownloadManager.Instance is not { } manager || !manager.Download(task)) ShowIssue("Failed");
    }

    private static bool IsWebAddress(string link) =>
        Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>Progress step: "{0}%" rounded half to even, and the bar in step.</summary>
    public void ShowProgress(float p)
    {
        if (downloadingPercent is not null)
            downloadingPercent.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}%", Math.Round(p * 100.0, MidpointRounding.ToEven));
        if (progressDownloadingFillImage is not null) progressDownloadingFillImage.fillAmount = p;
    }

    /// <summary>
    /// The result of a transfer, whether or not the card that started it still lives: a finished file is checked
    /// in the background and moved into place, and every live card of the course shows the outcome.
    /// </summary>
    private static void FinishDownload(ListCourses.Course record, DownloadManager.DownloadResult result)
    {
        var cid = record.cid;
        if (result != DownloadManager.DownloadResult.Success)
        {
            var word = result switch
            {
                DownloadManager.DownloadResult.NetworkError => "Network Error",
                DownloadManager.DownloadResult.Timeout => "Timeout",
                DownloadManager.DownloadResult.HttpError => "Server Error",
                DownloadManager.DownloadResult.DiskError => "Disk Error",
                _ => "Failed",
            };
            foreach (var card in CardsOf(cid)) card.ShowIssue(word);
            return;
        }

        foreach (var card in CardsOf(cid))
            if (card.downloadingPercent is not null) card.downloadingPercent.text = "Validating";
        string temp;
        try { temp = GetTempDownloadFile(cid); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Download failed: {cid} => {e.Message}");
            foreach (var card in CardsOf(cid)) card.ShowIssue("Disk Error");
            return;
        }
        if (!VerifyFileSize(temp, record.contentSize) || string.IsNullOrWhiteSpace(record.hash))
        {
            foreach (var card in CardsOf(cid)) card.ShowIssue("Corrupted!");
            return;
        }
        CourseFileVerifier.Hash(temp, hash =>
        {
            if (!SameHash(hash, record.hash))
            {
                foreach (var card in CardsOf(cid)) card.ShowIssue("Corrupted!");
                return;
            }
            try { MoveToFinalLocation(cid); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"Download failed: {cid} => the file could not be moved into place: {e.Message}");
                TryDelete(temp);
                foreach (var card in CardsOf(cid)) card.ShowIssue("Disk Error");
                return;
            }
            CourseFileVerifier.Remember(GetCourseFile(cid), hash!);
            foreach (var card in CardsOf(cid)) card.DownloadedLook();
        });
    }

    /// <summary>Shows a failure word on the card in the issue colour, and the not-downloaded look 2 seconds later.</summary>
    private void ShowIssue(string word)
    {
        if (!Exists(this)) return;
        downloadState?.SetActive(true);
        if (downloadingPercent is not null) downloadingPercent.text = word;
        if (_downloadedStateBG is not null) _downloadedStateBG.color = issueColor;
        if (dowloadStateBG is not null) dowloadStateBG.color = issueColor;
        CancelInvoke(nameof(DownloadMode));
        Invoke(DownloadMode, IssueSeconds);
    }

    private void DownloadingLook(float progress)
    {
        downloadState?.SetActive(true);
        _downloadedState?.SetActive(false);
        _downloadButton?.gameObject.SetActive(false);
        deleteButton?.gameObject.SetActive(true);
        if (progressDownloadingFillImage is not null && courseIndexBG is not null) progressDownloadingFillImage.color = courseIndexBG.color;
        ShowProgress(progress);
    }

    /// <summary>Moves the checked partial file over the course file in one step, so an existing file is never lost first.</summary>
    public static void MoveToFinalLocation(string cid)
    {
        var source = GetTempDownloadFile(cid);
        var target = GetCourseFile(cid);
        if (!File.Exists(source)) return;
        File.Move(source, target, overwrite: true);
        Debug.Log("Course saved: " + target);
        CleanTempDownload(cid);
    }

    /// <summary>Deletes the course's partial file if present.</summary>
    public static void CleanTempDownload(string cid)
    {
        var temp = GetTempDownloadFile(cid);
        if (!File.Exists(temp)) return;
        File.Delete(temp);
        Debug.Log("Temp deleted: " + temp);
    }

    /// <summary>Deletes every partial download, except those of transfers still running.</summary>
    public static void CleanTempDownloads()
    {
        foreach (var file in Directory.GetFiles(DownloadingPath()))
        {
            var cid = Path.GetFileNameWithoutExtension(file);
            if (DownloadManager.Instance?.IsDownloading(cid) == true) continue;
            TryDelete(file);
        }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not remove {file}: {e.Message}");
        }
    }
}
