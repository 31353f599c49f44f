using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Lesson;

/// <summary>Keeps the play/pause button's picture true to the player when something else (a tap, a key, the end) changed it.</summary>
public sealed class PlayIconFollower : Component
{
    private Image? _icon;
    private Sprite? _pause, _resume;

    public void Set(Image icon, Sprite pause, Sprite resume) => (_icon, _pause, _resume) = (icon, pause, resume);

    protected override void LateUpdate()
    {
        if (_icon is null || CourseVideoPlayer.instance?.player is not { } p) return;
        var wanted = p.isPlaying ? _pause : _resume;
        if (!ReferenceEquals(_icon.sprite, wanted)) _icon.sprite = wanted;
    }
}
