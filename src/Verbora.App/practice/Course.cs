using Verbora.App.Catalogue;
using Verbora.App.Shell;
using Verbora.Engine;
using Verbora.Engine.Json;

namespace Verbora.App.Practice;

/// <summary>
/// The current course of a lesson or practice scene: reads the stored course id at start and fetches its
/// details. The end of a practice is in CourseEnd.cs.
/// </summary>
public sealed partial class Course : Component
{
    public static Course? instance;

    public string CourseID = "";
    public CourseDetails? course;
    public string getCourseDetails = "";

    public sealed class CourseDetails
    {
        public string? cid;
        public string? type;
        public int index;
        public ListCourses.Stages stage;
        public int xpReward;
        public string? videoUrl;
    }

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
        CourseID = PlayerPrefs.GetString(PrefKeys.Cid, "");
        Invoke(nameof(FetchCourseDetails), 0.2f);
    }

    public string getCourseID() => CourseID;

    public void FetchCourseDetails()
    {
        if (BroadCaster.instance is not { } broadcaster) return;
        if (Account.Authenticator.TryGetAuthentication("the course details are not fetched") is not { } credentials) return;
        var request = new getCourse { uid = credentials.uid, token = credentials.token, cid = CourseID };
        StartCoroutine(broadcaster.PostReturn(getCourseDetails, request, OnDetails));
    }

    private void OnDetails(JSONNode reply)
    {
        if (!reply["code"].IsNumberEqual(200)) return;
        var c = reply["course"];
        var stageText = c["stage"].Value;
        ListCourses.Stages stage;
        if (int.TryParse(stageText, out var number) && Enum.IsDefined((ListCourses.Stages)number)) stage = (ListCourses.Stages)number;
        else if (!ListCourses.TryParseStage(stageText, out stage)) return;
        course = new CourseDetails
        {
            cid = c["cid"].Value,
            type = c["type"].Value,
            index = c["course-index"].IsNumber ? c["course-index"].AsInt : 0,
            stage = stage,
            videoUrl = c["video-url"].Value,
        };
    }
}
