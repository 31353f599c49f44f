using Verbora.App.Shell;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Feed;

/// <summary>One bubble of the story strip: its icon, a ring that darkens once the story was viewed, and the tap.</summary>
public sealed class StoryObject : Component
{
    public string sid = "";
    public RawImage? frame;
    public Image? outerFrame;
    public Color black;

    private string? _pendingIcon;

    public void Set(string url, string storySid, bool viewed)
    {
        sid = storySid;
        if (viewed && outerFrame is not null) outerFrame.color = black;
        _pendingIcon = MediaAddress.IsPlayable(url) ? url : null;
        FetchIcon();
    }

    // A strip built while hidden fetches its icons when it shows.
    protected override void OnEnable() => FetchIcon();

    private void FetchIcon()
    {
        if (_pendingIcon is not { } url || !gameObject.activeInHierarchy || BroadCaster.instance is not { } broadcaster) return;
        _pendingIcon = null;
        StartCoroutine(broadcaster.PostReturnTexture(url, picture =>
        {
            if (frame is null) return;
            frame.texture = picture;
            frame.color = Color.white;
        }));
    }

    public void PlayStory() => Stories.instance?.PlayStory(sid);
}
