using System.Numerics;

namespace Verbora.Engine.UI;

/// <summary>
/// The pointer and selection service (one per run, not a scene component). Each frame, before Update, it
/// hit-tests the topmost raycast target under the pointer (the reverse of draw order; inactive objects,
/// canvas groups that do not block, clipping masks and non-raycast graphics are passed over) and sends
/// enter/exit, down/up/click, drag (after <see cref="pixelDragThreshold"/> pixels) and scroll events to the
/// nearest handler up the parent chain. A press that turns into a drag does not click.
/// </summary>
public sealed class EventSystem
{
    public static EventSystem current { get; } = new();

    private readonly PointerEventData _pointer = new();
    private readonly BaseEventData _selectionData = new();
    private readonly List<GameObject> _chain = new();
    private GameObject? _selected;
    private bool _hasPosition;

    private EventSystem() { }

    /// <summary>Window pixels the pointer must move from the press before a drag starts.</summary>
    public int pixelDragThreshold = 10;

    public GameObject? currentSelectedGameObject => _selected is { isDestroyed: false } ? _selected : null;

    /// <summary>True while selection handlers run (selecting again then is refused).</summary>
    public bool alreadySelecting { get; private set; }

    /// <summary>The pointer as last processed.</summary>
    public PointerEventData pointerEventData => _pointer;

    /// <summary>Whether the pointer was over a raycast target when input was last processed.</summary>
    public bool IsPointerOverGameObject() => _pointer.pointerCurrentRaycast.isValid;

    public void SetSelectedGameObject(GameObject? selected) => SetSelectedGameObject(selected, _selectionData);

    /// <summary>Deselects the current object (its deselect handlers run), then selects the new one.</summary>
    public void SetSelectedGameObject(GameObject? selected, BaseEventData? eventData)
    {
        if (alreadySelecting)
        {
            Debug.LogError($"Selecting '{selected?.name}' while already selecting an object.");
            return;
        }
        if (selected is { isDestroyed: true }) selected = null;
        if (selected == _selected) return;
        eventData ??= _selectionData;
        alreadySelecting = true;
        try
        {
            var previous = _selected;
            ExecuteEvents.Execute(previous, eventData, ExecuteEvents.deselectHandler);
            _selected = selected;
            ExecuteEvents.Execute(selected, eventData, ExecuteEvents.selectHandler);
        }
        finally { alreadySelecting = false; }
    }

    /// <summary>Every raycast target under a window point (y up), topmost first.</summary>
    public List<RaycastResult> RaycastAll(Vector2 windowPixels)
    {
        var results = new List<RaycastResult>();
        RaycastAll(windowPixels, results);
        return results;
    }

    public void RaycastAll(Vector2 windowPixels, List<RaycastResult> results)
    {
        UISystem.LayoutIfNeeded();
        Raycast(windowPixels, results);
    }

    private static RaycastResult Raycast(Vector2 windowPixels, List<RaycastResult>? all)
    {
        var p = windowPixels / Screen.scaleFactor;
        var entries = UITraversal.Collect();
        var depth = 0;
        for (var i = entries.Length - 1; i >= 0; i--)
        {
            ref readonly var e = ref entries[i];
            if (!e.graphic.raycastTarget || !e.blocksRaycasts) continue;
            if (!e.rect.Contains(p) || (e.clipped && !e.clip.Contains(p))) continue;
            var hit = new RaycastResult(e.graphic.gameObject, e.graphic, windowPixels, depth++);
            if (all is null) return hit;
            all.Add(hit);
        }
        return default;
    }

    // ---- The per-frame pass ----

    internal void Process()
    {
        if (_selected is not null && (_selected.isDestroyed || !_selected.activeInHierarchy)) _selected = null;

        var p = _pointer;
        p.Reset();
        var position = Input.mousePosition;
        p.delta = _hasPosition ? position - p.position : Vector2.Zero;
        p.position = position;
        _hasPosition = true;
        p.scrollDelta = Input.mouseScrollDelta;

        RaycastResult hit;
        try { hit = Raycast(position, null); }
        catch (Exception e) { Debug.LogException(e); hit = default; }
        p.pointerCurrentRaycast = hit;
        var over = hit.gameObject;

        var pressed = Input.GetMouseButtonDown(0);
        var released = Input.GetMouseButtonUp(0);
        var held = Input.GetMouseButton(0);

        if (pressed) Press(p, over);
        HandlePointerExitAndEnter(p, over);
        if (held || released) Drag(p);
        if (released) Release(p, over);

        if (p.scrollDelta != Vector2.Zero)
        {
            var handler = ExecuteEvents.GetEventHandler<IScrollHandler>(over);
            ExecuteEvents.ExecuteHierarchy(handler, p, ExecuteEvents.scrollHandler);
        }
    }

    private void Press(PointerEventData p, GameObject? over)
    {
        p.eligibleForClick = true;
        p.delta = Vector2.Zero;
        p.dragging = false;
        p.useDragThreshold = true;
        p.pressPosition = p.position;
        p.pointerPressRaycast = p.pointerCurrentRaycast;

        // A press outside the selected object's select handler deselects it (an input field ends its edit).
        if (ExecuteEvents.GetEventHandler<ISelectHandler>(over) != currentSelectedGameObject) SetSelectedGameObject(null, p);

        var newPressed = ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.pointerDownHandler);
        var newClick = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        newPressed ??= newClick;

        var now = Time.unscaledTime;
        if (newPressed is not null && newPressed == p.lastPress && now - p.clickTime < 0.3f) p.clickCount++;
        else p.clickCount = 1;
        p.clickTime = now;
        p.lastPress = newPressed;

        p.pointerPress = newPressed;
        p.rawPointerPress = over;
        p.pointerClick = newClick;
        p.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (p.pointerDrag is not null) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.initializePotentialDrag);
    }

    private void Drag(PointerEventData p)
    {
        if (p.pointerDrag is null || !p.IsPointerMoving()) return;
        if (!p.dragging && ShouldStartDrag(p))
        {
            ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.beginDragHandler);
            p.dragging = true;
        }
        if (!p.dragging) return;
        // The press became a drag: whatever was pressed is released without a click.
        if (p.pointerPress != p.pointerDrag)
        {
            ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
            p.eligibleForClick = false;
            p.pointerPress = null;
            p.rawPointerPress = null;
        }
        ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.dragHandler);
    }

    private bool ShouldStartDrag(PointerEventData p) =>
        !p.useDragThreshold || (p.pressPosition - p.position).LengthSquared() >= (float)pixelDragThreshold * pixelDragThreshold;

    private void Release(PointerEventData p, GameObject? over)
    {
        ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (p.eligibleForClick && p.pointerClick is not null && p.pointerClick == clickHandler)
            ExecuteEvents.Execute(p.pointerClick, p, ExecuteEvents.pointerClickHandler);
        if (p.pointerDrag is not null && p.dragging) ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.dropHandler);

        p.eligibleForClick = false;
        p.pointerPress = p.rawPointerPress = p.pointerClick = null;
        if (p.pointerDrag is not null && p.dragging) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.endDragHandler);
        p.dragging = false;
        p.pointerDrag = null;
    }

    /// <summary>Exit for objects the pointer left, enter for those it entered, up to their common ancestor.</summary>
    private void HandlePointerExitAndEnter(PointerEventData p, GameObject? newEnter)
    {
        if (newEnter is null || p.pointerEnter is null)
        {
            for (var i = 0; i < p.hovered.Count; i++) ExecuteEvents.Execute(p.hovered[i], p, ExecuteEvents.pointerExitHandler);
            p.hovered.Clear();
            if (newEnter is null) { p.pointerEnter = null; return; }
        }
        if (p.pointerEnter == newEnter) return;

        var common = CommonRoot(p.pointerEnter, newEnter);
        if (p.pointerEnter is not null)
        {
            for (var t = p.pointerEnter; t is not null && t != common; t = t.parentObject)
            {
                ExecuteEvents.Execute(t, p, ExecuteEvents.pointerExitHandler);
                p.hovered.Remove(t);
            }
        }
        p.pointerEnter = newEnter;
        _chain.Clear();
        for (var t = newEnter; t is not null && t != common; t = t.parentObject) _chain.Add(t);
        foreach (var t in _chain)
        {
            ExecuteEvents.Execute(t, p, ExecuteEvents.pointerEnterHandler);
            p.hovered.Add(t);
        }
        _chain.Clear();
    }

    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var x = a; x is not null; x = x.parentObject)
            for (var y = b; y is not null; y = y.parentObject)
                if (x == y) return x;
        return null;
    }

    internal void ResetState()
    {
        _selected = null;
        alreadySelecting = false;
        _hasPosition = false;
        _pointer.Clear();
        _selectionData.Reset();
        _chain.Clear();
        ExecuteEvents.ClearPool();
    }
}
