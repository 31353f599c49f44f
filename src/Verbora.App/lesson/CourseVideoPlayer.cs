using System.Collections;
using Verbora.App.Account;
using Verbora.App.Practice;
using Verbora.App.Shell;
using Verbora.Engine;
using Verbora.Engine.Json;
using Verbora.Engine.UI;

namespace Verbora.App.Lesson;

/// <summary>
/// Plays the current course's lesson: the downloaded file when it is on the device, else the stream; resumes at the
/// stored second, shows the remaining time and the busy indicator, and handles the back key. Leaving before the end
/// stores the position; leaving after it reports the finished lesson, then the day streak panel takes over.
/// </summary>
public sealed class CourseVideoPlayer : Component
{
    public const string SubmitResultPath = "/api/courses/submit-result";
    public const string ReportFailedNotice = "ثبت پایان درس انجام نشد. اتصال اینترنت را بررسی کنید.";
    public const string PlaybackFailedNotice = "پخش ویدیو ممکن نشد.";

    public static CourseVideoPlayer? instance;

    public bool isFinishedOnce;
    public bool fromLocal;
    public IVideoPlayer? player;
    public Slider? playerSliderController;
    public Label? timerText;
    public Label? sliderTimerText;
    public GameObject? videoPanel;
    public Toggle? autoRewind;
    public GameObject? bufferFetching;
    public bool syncing;
    public bool _exit;
    public GameObject? streakCheck;
    public bool returining;

    /// <summary>Draws the player's picture (given the player when it is made).</summary>
    public VideoView? videoView;

    /// <summary>Shown once the finish report failed for good: the way out of the held lesson.</summary>
    public GameObject? leaveControl;

    /// <summary>Tries of the finish report, <see cref="reportRetrySeconds"/> apart.</summary>
    public int reportAttempts = 3;
    public float reportRetrySeconds = 2f;

    /// <summary>Whether the finish report failed after all its tries.</summary>
    public bool reportFailed { get; private set; }

    private bool _resumeApplied, _heldStopped;

    public sealed class FinishCourse
    {
        public string? uid;
        public string? token;
        public string? cid;
    }

    protected override void Awake() => instance = this;

    protected override void OnEnable()
    {
        Screen.autorotateToPortrait = Screen.autorotateToPortraitUpsideDown = false;
        Screen.autorotateToLandscapeLeft = Screen.autorotateToLandscapeRight = false;
        Screen.orientation = ScreenOrientation.LandscapeLeft;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (player is not null) player.EventRaised -= OnPlayerEvent;
        VideoSystem.Release(player);
        player = null;
        Screen.orientation = ScreenOrientation.Portrait;
    }

    /// <summary>The folder of downloaded lessons (made when missing), as the catalogue keeps them.</summary>
    public static string FilesPath() => Catalogue.CourseObject.FilesPath();

    public static string GetCourseFile(string courseId) => Catalogue.CourseObject.GetCourseFile(courseId);

    /// <summary>Whether the lesson is downloaded; an id that could leave the folder never is.</summary>
    public static bool CourseExists(string courseId) =>
        !string.IsNullOrEmpty(courseId) && courseId.IndexOfAny(['/', '\\']) < 0 && courseId != ".." && Catalogue.CourseObject.CourseExists(courseId);

    private static string CurrentCid => Course.instance?.course?.cid ?? Course.StoredCourseID();

    /// <summary>The course details arrived: open the downloaded file (playing at once) or the stream (paused at its first picture).</summary>
    public void PrepareVideoOnCourseIsLoaded()
    {
        var details = Course.instance?.course;
        if (details is null) return;
        player ??= VideoSystem.CreatePlayer();
        if (videoView is not null) videoView.player = player;
        player.EventRaised -= OnPlayerEvent;
        player.Close();
        _resumeApplied = false;
        if (!CourseExists(details.cid) && string.IsNullOrEmpty(details.videoUrl))
        {
            Debug.LogError($"Lesson {details.cid} has neither a downloaded file nor a video address.");
            Pops.instance?.Pop(PlaybackFailedNotice, Pops.PopType.Error);
            return;
        }
        if (CourseExists(details.cid))
        {
            player.Open(GetCourseFile(details.cid), autoStart: true);
            fromLocal = true;
        }
        else
        {
            player.Open(details.videoUrl, autoStart: false);
            fromLocal = false;
        }
        player.EventRaised += OnPlayerEvent;
    }

    private void OnPlayerEvent(IVideoPlayer source, VideoEventType e)
    {
        if (e == VideoEventType.FirstFrameReady && !_resumeApplied)
        {
            _resumeApplied = true;
            var cid = Course.StoredCourseID();
            if (PlayerPrefs.HasKey(cid))
            {
                var resumeMs = PlayerPrefs.GetInt(cid) * 1000L;
                // A position at or past the end (a stale key, a shorter new video) starts from the beginning.
                if (resumeMs > 0 && (source.durationMs <= 0 || resumeMs < source.durationMs)) source.Seek(resumeMs);
            }
            source.Play();
            videoPanel?.SetActive(true);
        }
        if (e == VideoEventType.Error)
        {
            Debug.LogError($"Lesson video failed: {source.error}");
            Pops.instance?.Pop(PlaybackFailedNotice, Pops.PopType.Error);
        }
        var busy = (e == VideoEventType.BufferingStarted && !fromLocal) || e == VideoEventType.SeekStarted;
        bufferFetching?.SetActive(busy);
    }

    /// <summary>Clock text of whole seconds: minutes (not capped) and seconds, two digits each.</summary>
    public static string ToClockTime(int seconds) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", seconds / 60, seconds % 60);

    /// <summary>Whole seconds left; never below 0 (a stream before its length is known, a clock a little past the end).</summary>
    public static int RemainingSeconds(long durationMs, long timeMs) => Math.Max(0, (int)(durationMs / 1000.0 - timeMs / 1000.0));

    protected override void LateUpdate()
    {
        var back = Input.GetKeyDown(KeyCode.Escape);
        if (player is not { canPlay: true, hasFirstFrame: true })
        {
            if (back) Back();
            return;
        }
        if (timerText is not null) timerText.text = ToClockTime(RemainingSeconds(player.durationMs, player.timeMs));
        if (sliderTimerText is not null && sliderTimerText.gameObject.activeInHierarchy && playerSliderController is not null)
            sliderTimerText.text = ToClockTime((int)playerSliderController.value / 1000);

        if (back) Back();

        if (player.isFinished)
        {
            isFinishedOnce = true;
            if (autoRewind is { isOn: true } && !syncing) Rewind();
        }
        if (syncing)
        {
            if (!_heldStopped || player.isPlaying) { player.Stop(); _heldStopped = true; }
        }
    }

    /// <summary>The back key and the screen's back button.</summary>
    public void Back()
    {
        if (player is not { canPlay: true, hasFirstFrame: true })
        {
            // Nothing plays yet (a stream that never started): leave without touching the stored position.
            if (!returining && !_exit) { _exit = true; SceneManager.LoadScene(SceneNames.Menu); }
            return;
        }
        if (reportFailed) { LeaveAfterFailedReport(); return; }
        if (player!.isFinished)
        {
            if (autoRewind is { isOn: true } || returining) Rewind();
            else
            {
                player.Stop();
                ReturnToMenu();
            }
        }
        else if (isFinishedOnce && !returining)
        {
            StorePosition();
            player.Stop();
            ReturnToMenu();
        }
        else if (!syncing && !returining) Exit();
    }

    private void Rewind()
    {
        // Playing a finished video starts it from the beginning.
        if (!player!.isFinished) player.Seek(0);
        player.Play();
    }

    private void StorePosition()
    {
        PlayerPrefs.SetInt(Course.StoredCourseID(), (int)(player!.timeMs / 1000));
        PlayerPrefs.Save();
    }

    /// <summary>Leaves before the end: stores the position and loads the home scene (once).</summary>
    public void Exit()
    {
        if (_exit) return;
        _exit = true;
        if (player is { canPlay: true, hasFirstFrame: true }) StorePosition();
        SceneManager.LoadScene(SceneNames.Menu);
    }

    /// <summary>Leaves after the end: holds the lesson stopped and reports it finished (once).</summary>
    public void ReturnToMenu()
    {
        syncing = true;
        if (returining) return;
        returining = true;
        StartCoroutine(Report());
    }

    private IEnumerator Report()
    {
        for (var attempt = 1; attempt <= reportAttempts; attempt++)
        {
            var credentials = Authenticator.TryGetAuthentication("the finished lesson cannot be reported");
            if (credentials is null || BroadCaster.instance is null) break;
            var accepted = false;
            var request = new FinishCourse { uid = credentials.uid, token = credentials.token, cid = CurrentCid };
            yield return BroadCaster.instance.PostReturn(SubmitResultPath, request, reply => accepted = reply["code"].IsNumberEqual(200));
            if (accepted)
            {
                streakCheck?.SetActive(true);
                streakCheck?.GetComponent<DayStreak>()?.SyncStreak();
                yield break;
            }
            Debug.LogWarning($"Finished lesson report not accepted (attempt {attempt} of {reportAttempts}).");
            if (attempt < reportAttempts) yield return new WaitForSeconds(reportRetrySeconds);
        }
        Debug.LogError($"Finished lesson report failed after {reportAttempts} attempts.");
        reportFailed = true;
        Pops.instance?.Pop(ReportFailedNotice, Pops.PopType.Error);
        leaveControl?.SetActive(true);
    }

    /// <summary>The leave control after a failed report: back to the catalogue; the lesson counts as seen to its end.</summary>
    public void LeaveAfterFailedReport()
    {
        if (_exit) return;
        _exit = true;
        SceneManager.LoadScene(SceneNames.Menu);
    }

    /// <summary>Toggles playback and the icon between its two pictures.</summary>
    public void PauseResume(Image icon, Sprite pause, Sprite resume)
    {
        if (player is null) return;
        if (player.isPlaying)
        {
            icon.sprite = resume;
            player.Pause();
        }
        else
        {
            icon.sprite = pause;
            player.Play();
        }
    }

    public void _5SecondForward() => SeekBy(5000);

    public void _5SecondBackward() => SeekBy(-5000);

    /// <summary>Seeks relative to now, kept inside the video (0 .. its duration when known).</summary>
    public void SeekBy(long deltaMs)
    {
        if (player is not { canPlay: true }) return;
        var target = Math.Max(0, player.timeMs + deltaMs);
        if (player.durationMs > 0) target = Math.Min(target, player.durationMs);
        player.Seek(target);
    }
}
