using Verbora.App.Lesson;
using Verbora.App.Shell;
using Verbora.App.Tests.Support;
using Verbora.Engine;

namespace Verbora.App.Tests.Lesson;

/// <summary>
/// The "Course" scene of a signed-in learner, headless, against a backend: the stored course id, optionally a
/// downloaded file and a resume position; videos play on the simulated player.
/// </summary>
public sealed class LessonRun : IDisposable
{
    public AppSession Session { get; }
    public SimulatedVideoBackend Video { get; } = new() { DefaultDurationMs = 600_000 };
    public (string uid, string token) Learner { get; }
    public List<string> LoadedScenes { get; } = new();

    public LessonRun(string backendAddress, Verbora.Server.EmbeddedServer? server, string cid, bool downloaded = false, int? resumeSeconds = null)
    {
        Session = new AppSession(backendAddress);
        VideoSystem.Backend = Video;
        Learner = server is null ? ("1", "token") : Learners.Register(server);
        Learners.Store(Learner.uid, Learner.token);
        PlayerPrefs.SetString(PrefKeys.Cid, cid);
        if (resumeSeconds is { } s) PlayerPrefs.SetInt(cid, s);
        if (downloaded) File.WriteAllBytes(CourseVideoPlayer.GetCourseFile(cid), new byte[16]);
        SceneManager.sceneLoaded += OnLoaded;
        Session.Host.LoadScene(SceneNames.Course);
    }

    private void OnLoaded(Scene scene, LoadSceneMode mode) => LoadedScenes.Add(scene.name);

    public CourseVideoPlayer Lesson => CourseVideoPlayer.instance ?? throw new InvalidOperationException("No lesson player.");

    public SimulatedVideoPlayer? Player => Video.Last;

    /// <summary>Steps until the video plays (details fetched, first picture shown).</summary>
    public void WaitPlaying() => Session.Host.Expect(() => Player is { isPlaying: true }, "the lesson playing");

    public void Back() => Session.Host.Press(KeyCode.Escape);

    /// <summary>Plays to the end: a seek close to it and a second of playing.</summary>
    public void PlayToEnd()
    {
        Player!.Seek(Player.durationMs - 500);
        Session.Host.Expect(() => Lesson.isFinishedOnce, "the end of the lesson");
    }

    public void Dispose()
    {
        SceneManager.sceneLoaded -= OnLoaded;
        Session.Dispose();
        VideoSystem.Backend = new SimulatedVideoBackend();
    }
}
