using System.Numerics;

namespace Verbora.Engine.UI;

/// <summary>The pointer's state as the event system sees it; one instance is reused across frames.</summary>
public sealed class PointerEventData : BaseEventData
{
    public int pointerId;

    /// <summary>Window pixels, origin at the lower-left, as <see cref="Input.mousePosition"/> gives them.</summary>
    public Vector2 position;

    /// <summary>Movement since the previous frame, window pixels.</summary>
    public Vector2 delta;

    /// <summary>Where the current press began, window pixels.</summary>
    public Vector2 pressPosition;

    public Vector2 scrollDelta;

    public int clickCount;

    /// <summary>Unscaled time of the last press.</summary>
    public float clickTime;

    /// <summary>The object that received the press (or would receive the click).</summary>
    public GameObject? pointerPress;

    /// <summary>The object under the pointer when it was pressed, whether or not it handles presses.</summary>
    public GameObject? rawPointerPress;

    /// <summary>The object that will receive the click if the press ends over it.</summary>
    public GameObject? pointerClick;

    /// <summary>The object receiving drag events for this press.</summary>
    public GameObject? pointerDrag;

    /// <summary>The deepest object the pointer is over.</summary>
    public GameObject? pointerEnter;

    /// <summary>Objects the pointer is inside, deepest first.</summary>
    public readonly List<GameObject> hovered = new();

    public bool dragging;

    /// <summary>Whether a drag waits for the pointer to move past the threshold; a handler may turn it off.</summary>
    public bool useDragThreshold = true;

    /// <summary>Cleared once the press turns into a drag: a drag never clicks.</summary>
    public bool eligibleForClick;

    public RaycastResult pointerCurrentRaycast;

    public RaycastResult pointerPressRaycast;

    internal GameObject? lastPress;

    /// <summary>The pointer in canvas units (y up).</summary>
    public Vector2 canvasPosition => position / Screen.scaleFactor;

    /// <summary>The press position in canvas units.</summary>
    public Vector2 pressCanvasPosition => pressPosition / Screen.scaleFactor;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    internal void Clear()
    {
        Reset();
        position = delta = pressPosition = scrollDelta = Vector2.Zero;
        clickCount = 0; clickTime = 0;
        pointerPress = rawPointerPress = pointerClick = pointerDrag = pointerEnter = lastPress = null;
        hovered.Clear();
        dragging = false; useDragThreshold = true; eligibleForClick = false;
        pointerCurrentRaycast = pointerPressRaycast = default;
    }
}
