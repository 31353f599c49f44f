using Verbora.App.Account;
using Verbora.App.Catalogue;
using Verbora.App.Lesson;
using Verbora.App.Shell;
using Verbora.Engine;
using Verbora.Engine.Json;

namespace Verbora.App.Practice;

/// <summary>
/// The current course of the "Course" and "QA" scenes: reads the stored course id when the scene starts and fetches the
/// course's details, then tells the lesson player (when the scene has one). The practice end is the other part of
/// this class. In the lesson, a fetch that fails or is refused is tried again every second a few times; after that
/// the learner gets a notice and the home scene, instead of a blank lesson.
/// </summary>
public sealed partial class Course : Component
{
    public static Course? instance;

    /// <summary>The current course id (the stored "cid"; empty when none is stored).</summary>
    public string CourseID = "";

    /// <summary>The details of the current course; null until they arrive.</summary>
    public CourseDetails? course;

    /// <summary>Backend path of the details fetch (set by the scene).</summary>
    public string getCourseDetails = "";

    /// <summary>Tries of the details fetch before giving up, one second apart.</summary>
    public int detailsAttempts = 3;

    public const string DetailsFailedNotice = "اطلاعات درس دریافت نشد. لطفا دوباره امتحان کنید.";

    private int _detailsTries;

    public sealed class CourseDetails
    {
        public string cid = "";
        public string type = "";
        public int index;
        public ListCourses.Stages stage;
        public int xpReward;
        public string videoUrl = "";
    }

    /// <summary>The details request: the stored credentials and the course id.</summary>
    public sealed class getCourse
    {
        public string? uid;
        public string? token;
        public string? cid;
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        CourseID = StoredCourseID();
        Invoke(nameof(FetchCourseDetails), 0.2f);
    }

    /// <summary>The current course id.</summary>
    public string getCourseID() => CourseID;

    /// <summary>The course id as stored; empty when none is.</summary>
    public static string StoredCourseID() => PlayerPrefs.GetString(PrefKeys.Cid, "");

    public void FetchCourseDetails()
    {
        _detailsTries++;
        var credentials = Authenticator.TryGetAuthentication("the course details cannot be fetched");
        if (credentials is null || BroadCaster.instance is null) { GiveUpOrRetry("no stored credentials"); return; }
        var request = new getCourse { uid = credentials.uid, token = credentials.token, cid = CourseID };
        StartCoroutine(BroadCaster.instance.PostReturn(getCourseDetails, request, OnCourseDetails, _ => GiveUpOrRetry("the request failed")));
    }

    private void OnCourseDetails(JSONNode reply)
    {
        if (!reply["code"].IsNumberEqual(200)) { GiveUpOrRetry($"code {reply["code"].Value}"); return; }
        var details = Read(reply["course"]);
        if (details is null) { GiveUpOrRetry($"unknown stage '{reply["course"]["stage"].Value}'"); return; }
        course = details;
        if (CourseVideoPlayer.instance is { } player && Exists(player)) player.PrepareVideoOnCourseIsLoaded();
    }

    /// <summary>The details from the reply's "course" object; null when its "stage" names no stage.</summary>
    public static CourseDetails? Read(JSONNode c)
    {
        if (!TryReadStage(c["stage"], out var stage)) return null;
        return new CourseDetails
        {
            cid = c["cid"].Value,
            type = c["type"].Value,
            index = int.TryParse(c["course-index"].Value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0,
            stage = stage,
            xpReward = 0,
            videoUrl = c["video-url"].Value,
        };
    }

    private static bool TryReadStage(JSONNode node, out ListCourses.Stages stage)
    {
        if (ListCourses.TryParseStage(node.Value, out stage)) return true;
        if (int.TryParse(node.Value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)
            && Enum.IsDefined(typeof(ListCourses.Stages), n))
        {
            stage = (ListCourses.Stages)n;
            return true;
        }
        return false;
    }

    private void GiveUpOrRetry(string why)
    {
        // The practice reads the details only for the lesson number at its end; without them it goes on as it is.
        if (CourseVideoPlayer.instance is not { } player || !Exists(player))
        {
            Debug.LogWarning($"Course details for '{CourseID}' not received ({why}).");
            return;
        }
        if (_detailsTries < detailsAttempts)
        {
            Debug.LogWarning($"Course details for '{CourseID}' not received ({why}); trying again in 1 s.");
            Invoke(nameof(FetchCourseDetails), 1f);
            return;
        }
        Debug.LogError($"Course details for '{CourseID}' not received after {_detailsTries} attempts ({why}).");
        Pops.instance?.Pop(DetailsFailedNotice, Pops.PopType.Error);
        SceneManager.LoadScene(SceneNames.Menu);
    }
}
