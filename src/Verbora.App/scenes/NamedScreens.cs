using Verbora.App.Catalogue;
using Verbora.App.Home;
using Verbora.App.Practice;
using Verbora.App.Shell;
using Verbora.Engine;
using Verbora.Server;

namespace Verbora.App.Scenes;

/// <summary>A screen <c>--screen NAME</c> can open: its scene, and what shows it once the scene is on screen
/// for a signed-in learner (nothing for the scene's own first screen); <paramref name="Prepare"/> readies the
/// demo learner on the built-in backend first, when the screen needs more than a sign-in.</summary>
public sealed record NamedScreen(string Scene, Action? Open = null, Action<EmbeddedServer>? Prepare = null);

/// <summary>
/// The screens <c>--screen NAME</c> opens, one line each. A new screen adds its line here and its name to the
/// README's list.
/// </summary>
public static class NamedScreens
{
    public static readonly IReadOnlyDictionary<string, NamedScreen> All = new Dictionary<string, NamedScreen>(StringComparer.Ordinal)
    {
        ["home"] = new(SceneNames.Menu),
        ["catalogue"] = new(SceneNames.Menu, Show<ListCourses>),
        ["settings"] = new(SceneNames.Menu, Show<Settings>),
        ["profile"] = new(SceneNames.Menu, Show<Account.Profile>),
        ["revenue"] = new(SceneNames.Menu, Show<Referral.Revenue>),
        ["feed"] = new(SceneNames.Menu, Show<Feed.Motivation>),
        ["stories"] = new(SceneNames.Menu, () => { Show<Feed.Motivation>(); Feed.Stories.instance?.PlayFirstStory(); }),
        ["wallet"] = new(SceneNames.Menu, () => { Show<Referral.Revenue>(); Referral.Revenue.instance?.ActivateTabWallet(); }),
        ["exit"] = new(SceneNames.Menu, () => GameObject.FindFirstObjectByType<Esc>()?.ClearOutSections()),
        ["practice"] = new(SceneNames.QA, Prepare: PracticePreview.WatchFirstLesson),
        ["lesson"] = new(SceneNames.Course, Course.LessonPreview.OpenLesson),
        ["streak"] = new(SceneNames.Course, Course.LessonPreview.OpenStreak),
    };

    /// <summary>Shows the (hidden) section whose root holds the component <typeparamref name="T"/>.</summary>
    public static void Show<T>() where T : Component =>
        GameObject.FindFirstObjectByType<T>(includeInactive: true)?.gameObject.SetActive(true);
}
