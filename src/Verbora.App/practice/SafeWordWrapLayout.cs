using System.Numerics;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Practice;

/// <summary>
/// Flows the word boxes of an area into rows from its top-left corner, in child order; a box that does not fit
/// the rest of a row starts the next one, and a box wider than the area sits alone on its row.
/// </summary>
public sealed class SafeWordWrapLayout : Component
{
    public float spacingX = 10;
    public float spacingY = 10;
    public bool rebuildOnUpdate = true;
    public RectTransform? container;

    private RectTransform Area => container ?? transform;

    protected override void OnEnable() => Rebuild();

    protected override void LateUpdate()
    {
        if (rebuildOnUpdate) Rebuild();
    }

    public void Rebuild()
    {
        var area = Area;
        var width = area.size.X;
        float x = 0, y = 0, rowHeight = 0;
        foreach (var child in area.Children())
        {
            if (!child.gameObject.activeSelf) continue;
            // A box being dragged follows the pointer; the others close up behind it.
            if (child.gameObject.GetComponent<ABox>() is { dragging: true }) continue;
            LayoutRebuilder.ForceRebuildLayoutImmediate(child);
            var size = child.size;
            if (x + size.X > width)
            {
                y -= rowHeight + spacingY;
                x = 0;
                rowHeight = 0;
            }
            Pin(child, new Vector2(x, y));
            x += size.X + spacingX;
            rowHeight = Math.Max(rowHeight, size.Y);
        }
    }

    /// <summary>The words of the shown boxes, in child order.</summary>
    public List<string> ReturnChildrensAsString() =>
        Boxes().Select(b => b.word ?? "").ToList();

    /// <summary>Destroys every shown box.</summary>
    public void Clear()
    {
        foreach (var child in Area.Children().ToList())
        {
            if (!child.gameObject.activeSelf) continue;
            // Hidden at once so a word count taken in the same frame no longer sees it.
            child.gameObject.SetActive(false);
            Destroy(child.gameObject);
        }
    }

    public void GreenState()
    {
        foreach (var box in Boxes()) box.TrueState();
    }

    public void RedState()
    {
        foreach (var box in Boxes()) box.FalseState();
    }

    /// <summary>The shown boxes in child order.</summary>
    public IEnumerable<ABox> Boxes() =>
        Area.Children().Where(c => c.gameObject.activeSelf).Select(c => c.gameObject.GetComponent<ABox>()).OfType<ABox>();

    /// <summary>
    /// Where a box dropped at <paramref name="canvasPoint"/> goes among the laid-out boxes: before the first box
    /// whose row lies below the point's row or, on the same row, whose centre lies right of the point.
    /// </summary>
    public int InsertIndexAt(Vector2 canvasPoint)
    {
        var index = 0;
        foreach (var child in Area.Children())
        {
            if (!child.gameObject.activeSelf || child.gameObject.GetComponent<ABox>() is not { dragging: false }) { index++; continue; }
            var r = child.worldRect;
            var rowBelow = canvasPoint.Y > r.y + r.height;
            var sameRow = canvasPoint.Y >= r.y && !rowBelow;
            if (rowBelow || (sameRow && canvasPoint.X < r.x + r.width / 2)) return index;
            index++;
        }
        return index;
    }

    public bool Contains(Vector2 canvasPoint) => Area.worldRect.Contains(canvasPoint);

    private static void Pin(RectTransform child, Vector2 position)
    {
        var corner = new Vector2(0, 1);
        // Written only when changed, so a still area does not mark the frame as changed.
        if (child.anchorMin != corner) child.anchorMin = corner;
        if (child.anchorMax != corner) child.anchorMax = corner;
        if (child.pivot != corner) child.pivot = corner;
        if (child.anchoredPosition != position) child.anchoredPosition = position;
    }
}
