using System.Numerics;
using Verbora.App.Feed;
using Verbora.App.Home;
using Verbora.App.Shell;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Scenes.Menu;

/// <summary>
/// The feed section over the home: the story strip at its top and the scrolling column of voice and video cards;
/// the full-screen video panel and the story panel lie over the whole window. The background check marks the feed's
/// item of the bottom bar while new items wait; opening the feed counts them as seen.
/// </summary>
public static class FeedScreen
{
    private const float ListTop = 24 + StoriesScreen.StripHeight + 12;

    /// <summary>Builds the section (hidden) under <paramref name="canvas"/>, the panels over everything and the
    /// background check; returns the section.</summary>
    public static GameObject Build(RectTransform canvas)
    {
        var panel = BuildSection(canvas, out _);
        BuildChecker(canvas);
        return panel;
    }

    /// <summary>Builds the section (hidden) under <paramref name="canvas"/> and the panels over everything; returns
    /// the section and, in <paramref name="stories"/>, the story strip's component.</summary>
    public static GameObject BuildSection(RectTransform canvas, out Stories stories)
    {
        var panel = Section.Build(canvas, "Feed", "انگیزه", out var body);
        panel.transform.offsetMin = new Vector2(0, CatalogueScreen.BarHeight);
        // Hidden before the feed's component comes, so building asks the backend for nothing.
        panel.SetActive(false);

        var overlay = Ui.CanvasRoot("MediaPanels", order: 10);
        stories = StoriesScreen.Build(overlay.transform, body, 24, AppConfig.StoryListPath, AppConfig.StoryViewPath, AppConfig.StoryLikePath);

        var list = CardList.Build(body, ListTop, out var content);
        var feed = panel.AddComponent<Motivation>(m =>
        {
            m.fetch_motivation = AppConfig.FeedListPath;
            m.voiceObject = MotivationCards.Voice();
            m.videoObject = MotivationCards.Video();
            m.parent = content;
        });
        BuildFullscreen(overlay.transform, feed);
        list.transform.SetAsLastSibling();
        return panel;
    }

    /// <summary>The background check for feed items not seen yet (it runs while the feed is hidden).</summary>
    public static MotivationsChecker BuildChecker(RectTransform canvas) =>
        new GameObject("FeedChecker", canvas).AddComponent<MotivationsChecker>(c => c.fetch_motivations_url = AppConfig.FeedListPath);

    /// <summary>A red dot on the feed's bar item, shown while the check finds items not seen yet; seeing the feed
    /// counts them as seen once it is built.</summary>
    public static void AddNewMark(BottomBarTabs.Item item, MotivationsChecker checker, LaterPart feedSection)
    {
        var mark = Ui.Panel(item.background.transform, "NewMark", Theme.Error);
        mark.sprite = AppArt.Circle;
        mark.raycastTarget = false;
        mark.transform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(34, -10), new Vector2(30, 30));
        mark.gameObject.SetActive(false);
        var newMark = item.background.gameObject.AddComponent<NewItemMark>(m =>
        {
            m.checker = checker;
            m.mark = mark.gameObject;
        });
        feedSection.WhenBuilt(section => newMark.feedSection = section);
    }

    private static void BuildFullscreen(RectTransform overlay, Motivation feed)
    {
        var panel = Ui.Panel(overlay, "FullscreenVideo", Color.black);
        panel.transform.Stretch();
        feed.fullscreen = panel.gameObject;
        feed.fullscreenPlayer = MotivationCards.BuildVideo(panel.transform, tagged: false, fullscreen: true);
        Ui.RoundButton(panel.transform, "Close", Theme.HeaderTint, Theme.OnPrimary, MediaArt.Close, 100, feed.CloseFullscreen, iconSize: 60)
            .transform.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(Theme.Margin - 20, -40), new Vector2(100, 100));
        panel.gameObject.SetActive(false);
    }
}
