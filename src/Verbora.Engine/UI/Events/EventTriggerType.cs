/*
 * Names the events an EventTrigger entry can be matched against.
 */
namespace Verbora.Engine.UI;

public enum EventTriggerType
{
    PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, Drag, Drop, Scroll, Select, Deselect, BeginDrag, EndDrag,
}
