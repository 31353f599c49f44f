using System.Collections;
using Verbora.App.Account;
using Verbora.App.Lesson;
using Verbora.App.Shell;
using Verbora.Engine;
using Verbora.Engine.Json;

namespace Verbora.App.Scenes.Course;

/// <summary>
/// What <c>--screen lesson</c> and <c>--screen streak</c> open in the "Course" scene: the stored course (or, when none
/// is stored, the first lesson of the catalogue) playing; for the streak, that lesson reported finished so the panel
/// shows its synchronisation.
/// </summary>
public sealed class LessonPreview : Component
{
    public const string FirstLessonTab = "full";

    public bool showStreak;

    public sealed class CourseList
    {
        public string? uid;
        public string? token;
        public string? type;
    }

    public static void OpenLesson() => Start(streak: false);

    public static void OpenStreak() => Start(streak: true);

    private static void Start(bool streak)
    {
        if (Practice.Course.instance is not { } course) return;
        course.gameObject.AddComponent<LessonPreview>().showStreak = streak;
    }

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        var course = Practice.Course.instance!;
        if (string.IsNullOrEmpty(Practice.Course.StoredCourseID()))
        {
            // The details fetch waits for the course id found here.
            course.CancelInvoke();
            var credentials = Authenticator.TryGetAuthentication("the preview cannot list the lessons");
            string? first = null;
            if (credentials is not null && BroadCaster.instance is { } broadcaster)
                yield return broadcaster.PostReturn(AppConfig.CourseListPath,
                    new CourseList { uid = credentials.uid, token = credentials.token, type = FirstLessonTab },
                    reply => first = reply["courses"][0]["cid"].Value);
            if (string.IsNullOrEmpty(first)) { Debug.LogError("Screen preview: the catalogue has no lesson to open."); yield break; }
            PlayerPrefs.SetString(PrefKeys.Cid, first);
            course.CourseID = first;
            course.FetchCourseDetails();
        }
        if (!showStreak) yield break;
        yield return new WaitUntil(() => course.course is not null);
        CourseVideoPlayer.instance?.ReturnToMenu();
    }
}
