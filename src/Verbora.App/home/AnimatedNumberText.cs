using System.Collections;
using System.Numerics;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Home;

/// <summary>
/// Slides a number out and its successor in: going up, the old number drops away and the new one falls in
/// from above; going down, the other way round. Each half fades over <see cref="duration"/>.
/// </summary>
public sealed class AnimatedNumberText : Component
{
    public Label? text;
    public float moveDistance = 40f;
    public float duration = 0.25f;
    public int currentValue;
    public RectTransform? rect;

    /// <summary>The label's resting place, taken when the component wakes.</summary>
    public Vector2 originalPos;

    private Coroutine? _running;

    protected override void Awake()
    {
        text ??= GetComponent<Label>();
        rect ??= text?.transform;
        if (rect is not null) originalPos = rect.anchoredPosition;
    }

    /// <summary>Animates from <paramref name="current_value"/> to <paramref name="newValue"/>; equal values change nothing.</summary>
    public void SetValue(int newValue, int current_value)
    {
        currentValue = current_value;
        if (newValue == current_value) return;
        if (_running is not null) StopCoroutine(_running);
        _running = StartCoroutine(Slide(current_value, newValue));
    }

    private IEnumerator Slide(int from, int to)
    {
        if (text is null || rect is null) yield break;
        var label = text;
        var box = rect;
        // Going up, numbers travel downwards: the old one leaves below, the new one arrives from above.
        var step = new Vector2(0, to > from ? -moveDistance : moveDistance);

        label.text = from.ToString(System.Globalization.CultureInfo.InvariantCulture);
        yield return ProgressBarUtility.Tween(0f, 1f, duration, p =>
        {
            box.anchoredPosition = originalPos + step * p;
            SetAlpha(label, 1f - p);
        });

        label.text = to.ToString(System.Globalization.CultureInfo.InvariantCulture);
        yield return ProgressBarUtility.Tween(0f, 1f, duration, p =>
        {
            box.anchoredPosition = originalPos - step * (1f - p);
            SetAlpha(label, p);
        });

        box.anchoredPosition = originalPos;
        SetAlpha(label, 1f);
        _running = null;
    }

    private static void SetAlpha(Label label, float alpha)
    {
        var c = label.color;
        c.a = alpha;
        label.color = c;
    }
}
