using System.Collections;
using Verbora.Engine;
using Verbora.Engine.Networking;

namespace Verbora.App.Catalogue;

/// <summary>
/// The download service: streams a file into downloading/&lt;courseId&gt;.tmp, reporting progress every frame and one
/// result. It lives on an object of its own, so hiding the catalogue or rebuilding its cards never stops a transfer.
/// </summary>
public sealed class DownloadManager : Component
{
    /// <summary>Seconds a transfer may go without receiving anything.</summary>
    public int timeoutSeconds = 20;

    public enum DownloadResult
    {
        Success = 0,
        NetworkError = 1,
        Timeout = 2,
        HttpError = 3,
        DiskError = 4,
        Aborted = 5,
    }

    public sealed class DownloadTask
    {
        public string url = "";
        public string courseId = "";
        public Action<float>? onProgress;
        public Action<DownloadResult>? onDone;
    }

    private static DownloadManager? _instance;

    /// <summary>The first live download service; a later one does not replace it while it lives.</summary>
    public static DownloadManager? Instance => Exists(_instance) ? _instance : null;

    private readonly Dictionary<string, HttpRequest?> _running = new();
    private readonly Dictionary<string, float> _progress = new();

    protected override void Awake()
    {
        if (Instance is null) _instance = this;
    }

    protected override void OnDestroy()
    {
        // Partial files of transfers cut short go with them (the request removes its file when aborted).
        foreach (var request in _running.Values) request?.Abort();
        _running.Clear();
        if (_instance == this) _instance = null;
    }

    public bool IsDownloading(string courseId) => _running.ContainsKey(courseId);

    /// <summary>The last progress reported for a running transfer, 0..1.</summary>
    public float ProgressOf(string courseId) => _progress.TryGetValue(courseId, out var p) ? p : 0;

    /// <summary>Starts the transfer; false (and nothing started) while one for the same course runs.</summary>
    public bool Download(DownloadTask task)
    {
        if (IsDownloading(task.courseId))
        {
            Debug.LogWarning($"A download of {task.courseId} is already running; the second one is not started.");
            return false;
        }
        _running[task.courseId] = null;
        StartCoroutine(DownloadRoutine(task));
        return true;
    }

    public static string GetTemp(string id) => CourseObject.GetTempDownloadFile(id);

    public IEnumerator DownloadRoutine(DownloadTask task)
    {
        string temp;
        try { temp = GetTemp(task.courseId); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Finish(task, DownloadResult.DiskError, e.Message, null);
            yield break;
        }

        var request = HttpRequest.GetFile(task.url, temp);
        request.timeout = timeoutSeconds;
        _running[task.courseId] = request;
        request.SendWebRequest();
        while (!request.isDone)
        {
            Report(task, request.downloadProgress);
            yield return null;
        }

        var result = request.result switch
        {
            HttpResult.ConnectionError => DownloadResult.NetworkError,
            HttpResult.ProtocolError => DownloadResult.HttpError,
            HttpResult.DataProcessingError => DownloadResult.DiskError,
            _ => DownloadResult.Success,
        };
        if (request.timedOut) result = DownloadResult.Timeout;
        if (result == DownloadResult.Success) Report(task, 1);
        Finish(task, result, request.error, result == DownloadResult.Success ? null : temp);
        request.Dispose();
    }

    private void Report(DownloadTask task, float progress)
    {
        _progress[task.courseId] = progress;
        Call(() => task.onProgress?.Invoke(progress));
    }

    private void Finish(DownloadTask task, DownloadResult result, string? error, string? partial)
    {
        _running.Remove(task.courseId);
        _progress.Remove(task.courseId);
        if (result != DownloadResult.Success)
        {
            Debug.LogError("Download failed: " + task.courseId + " => " + error);
            if (partial is not null)
            {
                try { if (File.Exists(partial)) File.Delete(partial); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning($"Could not remove {partial}: {e.Message}"); }
            }
        }
        Call(() => task.onDone?.Invoke(result));
    }

    // A listener's fault must not end the transfer or leave the course marked as downloading.
    private static void Call(Action action)
    {
        try { action(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
