/*
 * Builds the story strip and the full-window story panel, both driven by one Stories component.
 * Build puts that component on the overlay, gives it the paths, the row that holds the bubbles and
 * a template that makes a bubble on demand, and then builds the panel. No bubble is created here.
 * A press on a bubble goes to its own StoryObject, while the close and like buttons call Stories
 * directly.
 */
using System.Numerics;
using Verbora.App.Feed;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Scenes.Menu;

/// <summary>
/// The story strip (a row of round bubbles read from the right, scrolling sideways) and the story panel over the
/// whole window: the title, the video, the like heart and the close button.
/// </summary>
public static class StoriesScreen
{
    public const float StripHeight = 210;
    private const float Bubble = 164;

    private static readonly Color Ring = Color.Hex("#F59E0B");
    private static readonly Color ViewedRing = Color.Hex("#CBD2E0");
    private static readonly Color NotLiked = Color.Hex("#9CA3AF");
    private static readonly Color Liked = Color.Hex("#F43F5E");

    /// <summary>Builds the panel (hidden) on <paramref name="overlay"/>, which holds the <see cref="Stories"/> component,
    /// and the strip inside <paramref name="stripParent"/> at <paramref name="top"/>.</summary>
    public static Stories Build(RectTransform overlay, RectTransform stripParent, float top, string listPath, string viewPath, string likePath)
    {
        var stories = overlay.gameObject.AddComponent<Stories>();
        stories.fetch_stories_url = listPath;
        stories.view_story_url = viewPath;
        stories.like_video_url = likePath;
        // The field names don't describe the colours: black holds the grey of a story not liked,
        // white the red of a liked one.
        stories.black = NotLiked;
        stories.white = Liked;
        stories.storyParent = BuildStrip(stripParent, top);
        stories.storyPref = new Template("StoryBubble", parent => BuildBubble(parent!));
        BuildPanel(overlay, stories);
        return stories;
    }

    private static RectTransform BuildStrip(RectTransform parent, float top)
    {
        var view = Ui.Node(parent, "Stories");
        view.transform.TopBand(top, StripHeight);
        view.AddComponent<RectMask2D>();
        // An invisible image still receives pointer input, so a drag that starts in the gaps
        // between bubbles scrolls the strip too.
        var hit = view.AddComponent<Image>();
        hit.color = Color.clear;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.vertical = false;
        scroll.scrollSensitivity = 90;

        var row = Ui.Node(view.transform, "Bubbles");
        // Anchors and pivot sit on the right edge, so the row grows leftwards as the fitter widens
        // it. Three bubbles take 3 * 164 + 2 * 22 = 536 units plus the side margins. In height,
        // 210 less 16 of padding at top and bottom leaves 178 for bubbles of 164.
        row.transform.anchorMin = new Vector2(1, 0); row.transform.anchorMax = new Vector2(1, 1);
        row.transform.pivot = new Vector2(1, 0.5f);
        row.transform.sizeDelta = Vector2.Zero;
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.reverseArrangement = true;
        layout.spacing = 22;
        layout.padding = new RectOffset((int)Theme.CardMargin, (int)Theme.CardMargin, 16, 16);
        layout.childAlignment = TextAnchor.MiddleRight;
        row.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = row.transform;
        return row.transform;
    }

    private static GameObject BuildBubble(RectTransform parent)
    {
        var root = Ui.Node(parent, "Story");
        root.tag = Stories.BubbleTag;
        var element = root.AddComponent<LayoutElement>();
        // Equal minimum and preferred sizes keep the layout from squeezing bubbles when the strip
        // is full; the row gets wider and scrolls instead.
        element.preferredWidth = element.minWidth = Bubble;
        element.preferredHeight = element.minHeight = Bubble;
        var ring = Ui.Panel(root.transform, "Ring", Ring);
        ring.sprite = AppArt.Circle;
        ring.transform.Stretch();
        // A disc in the background colour, inset by 8, leaves an 8-unit band of the ring visible.
        // The icon is inset by 6 more, so it measures 164 - 16 - 12 = 136 across. Neither takes
        // presses, which leaves them to the ring.
        var gap = Ui.Panel(ring.transform, "Gap", Theme.Background);
        gap.sprite = AppArt.Circle;
        gap.raycastTarget = false;
        gap.transform.Stretch();
        gap.transform.offsetMin = new Vector2(8, 8); gap.transform.offsetMax = new Vector2(-8, -8);
        var icon = new GameObject("Icon", gap.transform).AddComponent<RawImage>();
        icon.raycastTarget = false;
        icon.color = Color.clear;
        icon.transform.Stretch();
        icon.transform.offsetMin = new Vector2(6, 6); icon.transform.offsetMax = new Vector2(-6, -6);
        var bubble = root.AddComponent<StoryObject>(s =>
        {
            s.frame = icon;
            s.outerFrame = ring;
            s.black = ViewedRing;
        });
        Ui.Pressable(ring, bubble.PlayStory);
        return root;
    }

    private static void BuildPanel(RectTransform overlay, Stories stories)
    {
        var panel = Ui.Panel(overlay, "StoryPanel", Color.Hex("#0B1020"));
        panel.transform.Stretch();
        stories.viewPanel = panel.gameObject;

        var screen = Ui.Node(panel.transform, "Screen");
        screen.transform.Stretch();
        // Keeps the video clear of the controls: the like button reaches 90 + 140 = 230 from the
        // bottom, under the 300 left free, and the title and close button end at 180 and 185 from
        // the top, within the 260.
        screen.transform.offsetMin = new Vector2(0, 300); screen.transform.offsetMax = new Vector2(0, -260);
        var view = screen.AddComponent<VideoView>();
        // Stories and the view share this one player, so what Stories plays is what the view
        // shows.
        stories.player = VideoSystem.CreatePlayer();
        view.player = stories.player;

        stories.title = Ui.Text(panel.transform, "Title", "", 50, Theme.OnPrimary, TextAnchor.MiddleRight, bold: true);
        stories.title.transform.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-Theme.Margin, -90), new Vector2(760, 90));

        Ui.RoundButton(panel.transform, "Close", Theme.HeaderTint, Theme.OnPrimary, MediaArt.Close, 100, stories.CloseStory, iconSize: 60)
            .transform.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(Theme.Margin - 20, -85), new Vector2(100, 100));

        var likeButton = Ui.Panel(panel.transform, "Like", Theme.HeaderTint, 70);
        Ui.Pressable(likeButton, stories.LikeStory);
        likeButton.transform.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(140, 140));
        var heart = Ui.Panel(likeButton.transform, "Heart", NotLiked);
        heart.sprite = MediaArt.Heart;
        heart.raycastTarget = false;
        heart.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90, 90));
        stories.like = heart;
        // Only the panel is hidden. The Stories component sits on the overlay, so it isn't
        // deactivated along with it.
        panel.gameObject.SetActive(false);
    }
}
