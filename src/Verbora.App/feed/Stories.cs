using Verbora.App.Account;
using Verbora.App.Shell;
using Verbora.Engine;
using Verbora.Engine.Json;
using Verbora.Engine.UI;

namespace Verbora.App.Feed;

/// <summary>
/// The story strip and its panel. A bubble opens the panel, which reports the view; the view reply gives the address
/// to play and whether the learner liked the story. The music stops while the panel shows and starts again after.
/// </summary>
public sealed class Stories : Component
{
    public sealed class Story
    {
        public string sid = "";
        public string title = "";
        public string icon = "";
        public string url = "";
        public int likes;
        public bool viewed;
    }

    /// <summary>The body of the view report and of the like.</summary>
    public sealed class ViewStory
    {
        public string? uid;
        public string? token;
        public string? sid;
    }

    public const string BubbleTag = "story";

    public static Stories? instance;

    public string fetch_stories_url = "";
    public string view_story_url = "";
    public string like_video_url = "";
    public List<Story> stories { get; } = new();
    public Template? storyPref;
    public RectTransform? storyParent;
    public GameObject? viewPanel;
    public Label? title;
    public IVideoPlayer? player;
    public Image? like;
    public Color black;
    public Color white;

    public string sid = "";
    public bool liked;
    public bool watching;

    private bool _playFirstWhenListed;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (player is not null) player.EventRaised -= OnPlayerEvent;
        VideoSystem.Release(player);
        player = null;
    }

    public void FetchStoreisd()
    {
        var credentials = Authenticator.TryGetAuthentication("the stories are not fetched");
        if (credentials is null || BroadCaster.instance is not { } broadcaster || !gameObject.activeInHierarchy) return;
        StartCoroutine(broadcaster.PostReturn(fetch_stories_url, credentials, OnStories));
    }

    public void OnStories(JSONNode reply)
    {
        if (!reply["code"].IsNumberEqual(200)) return;
        stories.Clear();
        foreach (var item in reply["stories"].Children)
            stories.Add(new Story
            {
                sid = item["sid"].Value,
                title = item["title"].Value,
                icon = item["icon"].Value,
                url = item["video-url"].Value,
                likes = item["likes"].AsInt,
                viewed = item["view"].AsBool,
            });
        // Hidden bubbles too: the strip may be out of sight when the list comes.
        foreach (var bubble in World.AllObjects().Where(g => g.CompareTag(BubbleTag)).ToArray()) Destroy(bubble);
        if (storyPref is not null && storyParent is not null)
            foreach (var story in stories)
                storyPref.Instantiate(storyParent).GetComponent<StoryObject>()?.Set(story.icon, story.sid, story.viewed);
        if (_playFirstWhenListed && stories.Count > 0)
        {
            _playFirstWhenListed = false;
            PlayStory(stories[0].sid);
        }
    }

    /// <summary>Opens the first story of the strip, now or once the strip has arrived (for a look at the panel).</summary>
    public void PlayFirstStory()
    {
        if (stories.Count > 0) PlayStory(stories[0].sid);
        else _playFirstWhenListed = true;
    }

    public void PlayStory(string storySid)
    {
        sid = "";
        foreach (var story in stories.Where(s => s.sid == storySid).ToArray())
        {
            viewPanel?.SetActive(true);
            MusicHandOver.Stop();
            sid = story.sid;
            // The like belongs to the story on show; the view reply says what it is.
            liked = false;
            if (like is not null) like.color = black;
            if (title is not null) title.text = story.title;
            player?.Close();
            var credentials = Authenticator.TryGetAuthentication("the story view is not reported");
            if (credentials is null || BroadCaster.instance is not { } broadcaster) continue;
            var opened = story.sid;
            StartCoroutine(broadcaster.PostReturn(view_story_url,
                new ViewStory { uid = credentials.uid, token = credentials.token, sid = opened }, reply => OnView(opened, reply)));
        }
    }

    /// <summary>A view reply counts only for the story still open; one for another story, or for a closed panel, is dropped.</summary>
    public void OnView(string forSid, JSONNode reply)
    {
        if (forSid != sid || viewPanel is not { activeSelf: true })
        {
            Debug.Log($"A view reply for story '{forSid}' came after it was closed; dropped.");
            return;
        }
        if (!reply["code"].IsNumberEqual(200) || !reply["video"].Exists) return;
        var address = reply["video"].Value;
        if (!MediaAddress.IsPlayable(address))
            Debug.LogWarning($"Story video not opened: '{address}' is not an http(s) address.");
        else if (player is not null)
        {
            player.EventRaised -= OnPlayerEvent;
            player.EventRaised += OnPlayerEvent;
            player.Open(address, autoStart: false);
        }
        liked = reply["liked"].Kind == System.Text.Json.JsonValueKind.True;
        if (like is not null) like.color = liked ? white : black;
    }

    private void OnPlayerEvent(IVideoPlayer source, VideoEventType type)
    {
        if (type == VideoEventType.FirstFrameReady && viewPanel is { activeSelf: true } && !string.IsNullOrEmpty(sid)) source.Play();
    }

    public void LikeStory()
    {
        if (liked || string.IsNullOrEmpty(sid)) return;
        var credentials = Authenticator.TryGetAuthentication("the like is not sent");
        if (credentials is null || BroadCaster.instance is not { } broadcaster) return;
        var likedSid = sid;
        StartCoroutine(broadcaster.PostReturn(like_video_url,
            new ViewStory { uid = credentials.uid, token = credentials.token, sid = likedSid }, reply =>
            {
                if (!reply["code"].IsNumberEqual(200) || likedSid != sid) return;
                liked = true;
                if (like is not null) like.color = white;
            }));
    }

    /// <summary>Hides the panel (bound to its close control); the next frame stops the video and restarts the music.</summary>
    public void CloseStory() => viewPanel?.SetActive(false);

    protected override void Update()
    {
        if (viewPanel is { activeSelf: true })
        {
            watching = true;
            return;
        }
        if (!watching) return;
        MusicHandOver.Restart();
        sid = "";
        watching = false;
        player?.Stop();
        viewPanel?.SetActive(false);
    }
}
