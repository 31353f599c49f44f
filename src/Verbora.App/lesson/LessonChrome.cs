using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Lesson;

/// <summary>
/// Fades the lesson's bars (top bar, control band) out after a few seconds of playing untouched, so they do not
/// cover the picture, and back in at any touch, key or pause. While partly visible they take clicks as usual; fully
/// faded they let the pointer through, so the touch that brings them back presses nothing unseen.
/// </summary>
public sealed class LessonChrome : Component
{
    public CanvasGroup[] bars = [];

    /// <summary>Seconds of playing without input before the bars fade.</summary>
    public float hideAfter = 3f;

    /// <summary>Seconds a fade takes.</summary>
    public float fadeSeconds = 0.25f;

    private float _idle;

    public bool shown => _idle < hideAfter;

    protected override void Update()
    {
        var player = CourseVideoPlayer.instance?.player;
        var active = Input.touchCount > 0 || Input.anyKeyDown || player is not { isPlaying: true }
            || CourseVideoPlayer.instance is { syncing: true };
        _idle = active ? 0 : _idle + Time.unscaledDeltaTime;
        var target = shown ? 1f : 0f;
        foreach (var bar in bars)
        {
            bar.alpha = Mathf.MoveTowards(bar.alpha, target, Time.unscaledDeltaTime / fadeSeconds);
            // Whatever can be seen takes the click, fading out included; fully faded bars let it through, and as the
            // pointer is routed before this runs, the touch that brings them back never lands on them.
            bar.blocksRaycasts = bar.interactable = shown || bar.alpha > 0;
        }
    }
}
