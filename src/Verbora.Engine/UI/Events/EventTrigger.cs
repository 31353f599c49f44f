/*
 * Passes UI events sent by ExecuteEvents on to callbacks held in a list. Each handler method hands
 * its event type to Run, which invokes the matching entries in list order. While the component is
 * active and enabled, its object counts as a handler even with no matching entry, so the upward
 * search for a click or scroll handler stops here and parents get nothing.
 */
namespace Verbora.Engine.UI;

/// <summary>
/// Runs callbacks for the pointer and selection events its object receives. Like any component with
/// drag handlers, it takes drags for its object (a trigger inside a scroll view stops that view scrolling from it).
/// </summary>
public class EventTrigger : Component,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler, ISelectHandler, IDeselectHandler
{
    public sealed class Entry
    {
        public EventTriggerType eventID = EventTriggerType.PointerClick;
        public UIEvent<BaseEventData> callback { get; } = new();
    }

    public List<Entry> triggers { get; } = new();

    /// <summary>Adds an entry for <paramref name="type"/> that runs <paramref name="action"/>.</summary>
    public Entry Add(EventTriggerType type, Action<BaseEventData> action)
    {
        var entry = new Entry { eventID = type };
        entry.callback.AddListener(action);
        triggers.Add(entry);
        // Returned so the caller can remove it from triggers later, or change its eventID, which
        // is read at each dispatch.
        return entry;
    }

    private void Run(EventTriggerType id, BaseEventData eventData)
    {
        // The live Count lets a callback add entries, where a foreach would throw; a matching new
        // entry runs in this same pass. Removing the current entry skips the next: with A, B, C,
        // removing A at index 0 continues at C.
        for (var i = 0; i < triggers.Count; i++)
            if (triggers[i].eventID == id) triggers[i].callback.Invoke(eventData);
    }

    /// <summary>
    /// An override that omits the base call stops this event's entries from running.
    /// </summary>
    public virtual void OnPointerEnter(PointerEventData eventData) => Run(EventTriggerType.PointerEnter, eventData);
    public virtual void OnPointerExit(PointerEventData eventData) => Run(EventTriggerType.PointerExit, eventData);
    public virtual void OnPointerDown(PointerEventData eventData) => Run(EventTriggerType.PointerDown, eventData);
    public virtual void OnPointerUp(PointerEventData eventData) => Run(EventTriggerType.PointerUp, eventData);
    public virtual void OnPointerClick(PointerEventData eventData) => Run(EventTriggerType.PointerClick, eventData);
    public virtual void OnBeginDrag(PointerEventData eventData) => Run(EventTriggerType.BeginDrag, eventData);
    public virtual void OnDrag(PointerEventData eventData) => Run(EventTriggerType.Drag, eventData);
    public virtual void OnEndDrag(PointerEventData eventData) => Run(EventTriggerType.EndDrag, eventData);
    public virtual void OnDrop(PointerEventData eventData) => Run(EventTriggerType.Drop, eventData);
    public virtual void OnScroll(PointerEventData eventData) => Run(EventTriggerType.Scroll, eventData);
    public virtual void OnSelect(BaseEventData eventData) => Run(EventTriggerType.Select, eventData);
    public virtual void OnDeselect(BaseEventData eventData) => Run(EventTriggerType.Deselect, eventData);
}
