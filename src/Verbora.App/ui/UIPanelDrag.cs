using System.Numerics;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.UI;

/// <summary>
/// A bottom sheet dragged up and down by the pointer: it follows the drag between its closed and open offsets and,
/// on release, snaps open when nearer the open offset, else closes (hides its panel).
/// </summary>
public sealed class UIPanelDrag : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Hidden when the sheet closes.</summary>
    public GameObject? panel;

    /// <summary>The sheet that moves; its bottom and top edge offsets are set together.</summary>
    public RectTransform? stretchedPanel;
    public RectTransform? handle;
    public float openOffset;

    /// <summary>Where the sheet is fully down; lower than <see cref="openOffset"/>.</summary>
    public float closedOffset;
    public float snapThreshold;
    public float startDragY;
    public float startBottomOffset;

    protected override void OnEnable() => SnapOpen();

    public void SnapOpen() => SetOffset(openOffset);

    public void SnapClosed() => panel?.SetActive(false);

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (stretchedPanel is null) return;
        startDragY = PointInParent(eventData.position).Y;
        startBottomOffset = stretchedPanel.offsetMin.Y;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (stretchedPanel is null) return;
        // Bounds in order: a sheet set up with its closed offset above the open one still stops at both.
        var low = MathF.Min(closedOffset, openOffset);
        var high = MathF.Max(closedOffset, openOffset);
        var offset = startBottomOffset + (PointInParent(eventData.position).Y - startDragY);
        SetOffset(Math.Clamp(offset, low, high));
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (stretchedPanel is null) return;
        var y = stretchedPanel.offsetMin.Y;
        if (MathF.Abs(y - openOffset) < MathF.Abs(y - closedOffset)) SnapOpen();
        else SnapClosed();
    }

    private void SetOffset(float y)
    {
        if (stretchedPanel is null) return;
        stretchedPanel.offsetMin = new Vector2(stretchedPanel.offsetMin.X, y);
        stretchedPanel.offsetMax = new Vector2(stretchedPanel.offsetMax.X, y);
    }

    /// <summary>A window pixel as a point in the sheet's parent rectangle, canvas units from its lower-left corner.</summary>
    private Vector2 PointInParent(Vector2 windowPixels)
    {
        var canvasPoint = windowPixels / Screen.scaleFactor;
        var parent = stretchedPanel?.parent;
        return parent is null ? canvasPoint : canvasPoint - parent.worldRect.min;
    }
}
