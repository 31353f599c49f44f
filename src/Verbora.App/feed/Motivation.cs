using System.Globalization;
using Verbora.App.Account;
using Verbora.App.Shell;
using Verbora.Engine;
using Verbora.Engine.Json;

namespace Verbora.App.Feed;

/// <summary>
/// The feed screen: each showing asks for the feed and builds one card per item. Only one card plays at a time
/// (<see cref="StopAll"/>), the background music pauses while one does and resumes when the screen hides.
/// </summary>
public sealed class Motivation : Component
{
    public enum MotivationItemType { Voice = 0, Video = 1 }

    public sealed class MotivationItemDetails
    {
        public MotivationItemType type;
        public string source = "";
        public bool liked;
    }

    /// <summary>The tag every card carries, so <see cref="ClearAll"/> finds them.</summary>
    public const string CardTag = "motivations";

    /// <summary>Seconds before a failed fetch is tried again.</summary>
    public const float RetrySeconds = 2f;

    public static Motivation? instance;

    public string fetch_motivation = "";
    public Template? videoObject;
    public Template? voiceObject;
    public GameObject? fullscreen;
    public MotivationItem? fullscreenPlayer;
    public RectTransform? parent;

    private int _fetchSerial;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnEnable() => SyncMotivation();

    protected override void OnDisable()
    {
        // One retry at most, and none once the screen is gone; a reply still on its way is dropped.
        CancelInvoke(nameof(SyncMotivation));
        _fetchSerial++;
        MusicHandOver.ResumeWhenOn();
    }

    public void SyncMotivation()
    {
        CancelInvoke(nameof(SyncMotivation));
        var credentials = Authenticator.TryGetAuthentication("the feed is not fetched");
        if (credentials is null || BroadCaster.instance is not { } broadcaster || !gameObject.activeInHierarchy) return;
        var serial = ++_fetchSerial;
        StartCoroutine(broadcaster.PostReturn(fetch_motivation, credentials, reply =>
        {
            if (serial == _fetchSerial) OnFeed(reply);
        }, _ =>
        {
            if (serial != _fetchSerial || !isActiveAndEnabled) return;
            if (!IsInvoking(nameof(SyncMotivation))) Invoke(nameof(SyncMotivation), RetrySeconds);
        }));
    }

    /// <summary>Builds the cards of a feed reply, in reply order.</summary>
    public void OnFeed(JSONNode reply)
    {
        if (!reply["code"].IsNumberEqual(200)) return;
        ClearAll();
        var list = reply["motivations"];
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            var typeText = item["type"].Value;
            var value = TypeValue(typeText);
            if (value is null)
            {
                // An unknown kind hides only itself, not the items after it.
                Debug.LogWarning($"Feed item {i} skipped: unknown type '{typeText}'.");
                continue;
            }
            var template = value switch { 1 => videoObject, 0 => voiceObject, _ => null };
            if (template is null || parent is null) continue;
            var card = template.Instantiate(parent).GetComponent<MotivationItem>();
            if (card is null) continue;
            card.Init(new MotivationItemDetails
            {
                type = (MotivationItemType)value.Value,
                source = item["source"].Value,
                liked = item["liked"].AsBool,
            });
            if (card.header is not null) card.header.text = item["header"].Value;
            if (card.date is not null) card.date.text = item["date"].Value;
        }
    }

    /// <summary>
    /// The numeric kind of a "type" text: "voice" and "video" stand for the names, a name counts as written
    /// (case-sensitive) and a decimal number directly; null for anything else.
    /// </summary>
    public static int? TypeValue(string text)
    {
        var name = text switch { "voice" => "Voice", "video" => "Video", _ => text };
        if (name == nameof(MotivationItemType.Voice)) return (int)MotivationItemType.Voice;
        if (name == nameof(MotivationItemType.Video)) return (int)MotivationItemType.Video;
        return int.TryParse(name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number) ? number : null;
    }

    public void ClearAll()
    {
        foreach (var card in World.AllObjects().Where(g => g.CompareTag(CardTag)).ToArray()) Destroy(card);
    }

    /// <summary>Stops every playing card (the full-screen one while it shows) and pauses the music.</summary>
    public void StopAll()
    {
        foreach (var card in World.AllObjects().Where(g => g.activeInHierarchy).SelectMany(g => g.GetComponents<MotivationItem>()).ToArray())
        {
            if (card.details is null) continue;
            if (card.details.type == MotivationItemType.Video) card.StopVideo();
            else card.StopVoice();
        }
        MusicHandOver.Pause();
    }

    public void PlayInFullscreen(MotivationItemDetails details)
    {
        if (fullscreen is null || fullscreenPlayer is null) return;
        fullscreen.SetActive(true);
        fullscreenPlayer.StopVideo();
        StopAll();
        fullscreenPlayer.Init(details);
        fullscreenPlayer.PlayOrPauseVideo();
    }

    /// <summary>Closes the full-screen panel, pausing its video (bound to the panel's close control).</summary>
    public void CloseFullscreen()
    {
        fullscreenPlayer?.StopVideo();
        fullscreen?.SetActive(false);
    }
}
