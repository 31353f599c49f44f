using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Tests.Support;

/// <summary>Checks that a shown card holds every control drawn on it, whole.</summary>
internal static class OnCard
{
    /// <summary>The names of the shown buttons and links under <paramref name="card"/> that reach past its edges.</summary>
    public static List<string> Outside(RectTransform card)
    {
        UISystem.LayoutIfNeeded();
        var edge = card.worldRect;
        return card.gameObject.GetComponentsInChildren<Selectable>(false)
            .Where(s => s.gameObject.activeInHierarchy)
            .Select(s => (s.name, rect: s.transform.worldRect))
            .Where(c => c.rect.x < edge.x - 0.5f || c.rect.y < edge.y - 0.5f
                || c.rect.x + c.rect.width > edge.x + edge.width + 0.5f || c.rect.y + c.rect.height > edge.y + edge.height + 0.5f)
            .Select(c => c.name)
            .ToList();
    }
}
