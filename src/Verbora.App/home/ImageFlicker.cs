using System.Collections;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Home;

/// <summary>Draws the eye to an element: its colour goes to a target and back, a number of times.</summary>
public static class ImageFlicker
{
    /// <summary>
    /// A routine for the caller to run: <paramref name="repeatCount"/> times to <paramref name="targetColor"/> and
    /// back, each round trip taking <paramref name="duration"/> seconds; ends on the starting colour.
    /// </summary>
    public static IEnumerator FlickerImage(Graphic image, Color targetColor, float duration, int repeatCount)
    {
        var start = image.color;
        for (var i = 0; i < repeatCount; i++)
        {
            yield return ProgressBarUtility.Tween(0f, 1f, duration / 2f, p => image.color = Color.Lerp(start, targetColor, p));
            yield return ProgressBarUtility.Tween(0f, 1f, duration / 2f, p => image.color = Color.Lerp(targetColor, start, p));
        }
        image.color = start;
    }
}
