/*
 * Keeps the backend's base address and the endpoint paths that the scene builders hand to their
 * components. RunWideObjects copies BackendAddress into URLDomain whenever a scene is built, so a
 * later change doesn't reach a holder already filled. The paths are relative to that base and
 * start with a slash, which is why the base must not end with one.
 */
namespace Verbora.App.Scenes;

/// <summary>Values the scenes are built with; Program sets them before the first scene loads.</summary>
public static class AppConfig
{
    /// <summary>The backend's base address, without a trailing slash.</summary>
    public static string BackendAddress { get; set; } = "http://127.0.0.1:5080";

    public const string RegisterPath = "/api/auth/register";
    /// <summary>
    /// Only asks for a code. MenuScene gives it to the Authenticator as login_user_url, and
    /// ConfirmPath as the address for the code typed afterwards.
    /// </summary>
    public const string LoginPath = "/api/auth/request-code";
    public const string ConfirmPath = "/api/auth/confirm-code";
    public const string MenuDetailsPath = "/api/home/summary";
    public const string WatchedPath = "/api/home/watched";
    public const string CourseListPath = "/api/courses/list";
    public const string DownloadLinkPath = "/api/courses/download-link";
    public const string CourseDetailsPath = "/api/courses/details";
    public const string PracticeQuestionsPath = "/api/practice/questions";
    public const string PracticeSubmitPath = "/api/practice/submit";
    public const string ProfileFetchPath = "/api/profile/fetch";
    public const string ProfileEmailPath = "/api/profile/email";
    public const string ProfileAddressPath = "/api/profile/address";
    public const string ProfilePicturePath = "/api/profile/picture";
    public const string SignOutPath = "/api/auth/sign-out";
    public const string ReferralCodePath = "/api/referral/code";
    public const string RevenuePath = "/api/referral/revenue";
    public const string WithdrawPath = "/api/wallet/withdraw";
    public const string CardPath = "/api/wallet/card";
    /// <summary>
    /// Passed by CourseScene to StreakScreen, not to the lesson player.
    /// </summary>
    public const string SyncStreaksPath = "/api/streaks/sync";
    public const string FeedListPath = "/api/feed/list";
    public const string StoryListPath = "/api/stories/list";
    public const string StoryViewPath = "/api/stories/view";
    public const string StoryLikePath = "/api/stories/like";
}
