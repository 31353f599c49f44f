namespace Verbora.Engine.UI;

/// <summary>What every UI event carries: the selection at the time and whether a handler used it up.</summary>
public class BaseEventData
{
    public bool used { get; private set; }

    public void Use() => used = true;

    public void Reset() => used = false;

    public GameObject? selectedObject => EventSystem.current.currentSelectedGameObject;
}
