namespace Verbora.App.Scenes;

/// <summary>Values the scenes are built with; Program sets them before the first scene loads.</summary>
public static class AppConfig
{
    /// <summary>The backend's base address, without a trailing slash.</summary>
    public static string BackendAddress { get; set; } = "http://127.0.0.1:5080";

    public const string RegisterPath = "/api/auth/register";
    public const string LoginPath = "/api/auth/request-code";
    public const string ConfirmPath = "/api/auth/confirm-code";
    public const string MenuDetailsPath = "/api/home/summary";
    public const string WatchedPath = "/api/home/watched";
    public const string CourseListPath = "/api/courses/list";
    public const string DownloadLinkPath = "/api/courses/download-link";
    public const string CourseDetailsPath = "/api/courses/details";
    public const string PracticeQuestionsPath = "/api/practice/questions";
    public const string PracticeSubmitPath = "/api/practice/submit";
}
