using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Home;

/// <summary>Pulses the transparency of the canvas group on its object between two values, back and forth.</summary>
public sealed class CanvasGroupAlphaYoyo : Component
{
    public float minAlpha = 0f;
    public float maxAlpha = 1f;
    public bool active;
    public float delay = 0f;

    /// <summary>The transparency the pulse starts from.</summary>
    public float alpha = 1f;

    /// <summary>Seconds of one way (min to max, or back).</summary>
    public float duration = 1f;

    public float timer;
    public bool forward = true;

    private CanvasGroup? group => GetComponent<CanvasGroup>();

    protected override void OnEnable() => Invoke(StartAnimation, delay);

    protected override void OnDisable() => active = false;

    public void StartAnimation()
    {
        timer = 0f;
        active = true;
        forward = true;
        if (group is { } g) g.alpha = alpha;
    }

    protected override void Update()
    {
        if (!active || duration <= 0) return;
        timer += Time.deltaTime / duration;
        var t = Mathf.Clamp01(timer);
        var span = maxAlpha - minAlpha;
        if (group is { } g) g.alpha = forward ? minAlpha + span * t : maxAlpha - span * t;
        if (timer < 1f) return;
        timer = 0f;
        forward = !forward;
    }
}
