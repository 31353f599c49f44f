using System.Collections;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Home;

/// <summary>
/// Fills the image or moves the slider on its own screen object after a delay, linearly on the frame time.
/// The routines are run by the caller (<c>StartCoroutine(bar.AnimateImageFill(...))</c>), so they end with it.
/// </summary>
public sealed class ProgressBarUtility : Component
{
    /// <summary>Below this a slider is not animated but set straight to a twentieth of its range.</summary>
    public const float SliderFloor = 0.05f;

    /// <summary>Where an animated slider starts, just above the floor.</summary>
    public const float SliderStart = 0.051f;

    private Image? image => GetComponent<Image>();
    private Slider? slider => GetComponent<Slider>();

    /// <summary>After <paramref name="delay"/>, fills from 0 to <paramref name="targetFill"/>; a target of 0 or less changes nothing.</summary>
    public IEnumerator AnimateImageFill(float targetFill, float duration, float delay)
    {
        yield return new WaitForSeconds(delay);
        var target = image;
        if (target is null || targetFill <= 0) yield break;
        yield return Tween(0f, targetFill, duration, v => target.fillAmount = v);
    }

    /// <summary>After <paramref name="delay"/>, fills from the current fill up to <paramref name="targetFill"/>, never down.</summary>
    public IEnumerator AnimateImageBackFill(float targetFill, float duration, float delay)
    {
        yield return new WaitForSeconds(delay);
        var target = image;
        if (target is null || target.fillAmount >= targetFill) yield break;
        yield return Tween(target.fillAmount, targetFill, duration, v => target.fillAmount = v);
    }

    /// <summary>After <paramref name="delay"/>, moves the slider from just above the floor to <paramref name="targetValue"/>.</summary>
    public IEnumerator AnimateSlider(float targetValue, float duration, float delay) => SlideTo(targetValue, duration, delay, fromCurrent: false);

    /// <summary>Like <see cref="AnimateSlider"/>, but from the slider's current value.</summary>
    public IEnumerator AnimateReverseSlider(float targetValue, float duration, float delay) => SlideTo(targetValue, duration, delay, fromCurrent: true);

    private IEnumerator SlideTo(float targetValue, float duration, float delay, bool fromCurrent)
    {
        yield return new WaitForSeconds(delay);
        var target = slider;
        if (target is null) yield break;
        if (targetValue < SliderFloor)
        {
            target.value = target.maxValue / 20f;
            yield break;
        }
        yield return Tween(fromCurrent ? target.value : SliderStart, targetValue, duration, v => target.value = v);
    }

    /// <summary>Moves a value linearly from <paramref name="from"/> to <paramref name="to"/>, one step per frame, ending exactly on <paramref name="to"/>.</summary>
    internal static IEnumerator Tween(float from, float to, float duration, Action<float> apply)
    {
        var elapsed = 0f;
        apply(from);
        // A little slack so summed frame times that fall a hair short of the duration do not cost a frame.
        while (elapsed < duration - 1e-4f)
        {
            yield return null;
            elapsed += Time.deltaTime;
            apply(Mathf.Lerp(from, to, elapsed / duration));
        }
        apply(to);
    }
}
