using System.Collections;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Catalogue;

/// <summary>Scrolls a scroll view so that an item comes into view, with a smooth start and end.</summary>
public static class ScrollFunctionalities
{
    /// <summary>
    /// Starts the scroll on the scroll view: the item's centre ends <paramref name="offset"/> units below the top of
    /// the view where the content allows, over 1 / <paramref name="speed"/> seconds.
    /// </summary>
    public static Coroutine? ScrollToItem(ScrollRect scrollRect, RectTransform item, float offset, float speed) =>
        scrollRect is null ? null : scrollRect.StartCoroutine(Scroll(scrollRect, item, offset, speed));

    /// <summary>The vertical position (0 bottom .. 1 top) that puts the item's centre <paramref name="offset"/> below the view's top.</summary>
    public static float TargetPosition(ScrollRect scrollRect, RectTransform item, float offset)
    {
        var content = scrollRect.content!;
        var contentHeight = content.size.Y;
        var scrollable = contentHeight - scrollRect.viewport.size.Y;
        if (scrollable <= 0) return 1;
        var contentRect = content.worldRect;
        var scale = content.lossyScale.Y == 0 ? 1 : content.lossyScale.Y;
        // The item's centre measured up from the content's bottom edge, in the content's own units.
        var y = (item.worldRect.center.Y - contentRect.yMin) / scale;
        return Math.Clamp(1 - (contentHeight - y - offset) / scrollable, 0f, 1f);
    }

    private static IEnumerator Scroll(ScrollRect scrollRect, RectTransform item, float offset, float speed)
    {
        yield return null;
        UISystem.LayoutNow();
        if (scrollRect.content is null || !EngineObject.Exists(item.gameObject)) yield break;
        if (scrollRect.content.size.Y - scrollRect.viewport.size.Y <= 0)
        {
            scrollRect.verticalNormalizedPosition = 1;
            yield break;
        }
        var target = TargetPosition(scrollRect, item, offset);
        var start = scrollRect.verticalNormalizedPosition;
        var t = 0f;
        while (true)
        {
            t = Math.Clamp(t + Time.unscaledDeltaTime * speed, 0f, 1f);
            var e = 3 * t * t - 2 * t * t * t;
            scrollRect.verticalNormalizedPosition = start + (target - start) * e;
            if (t >= 1) break;
            yield return null;
        }
        scrollRect.verticalNormalizedPosition = target;
    }
}
