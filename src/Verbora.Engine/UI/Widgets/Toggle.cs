/*
 * Both setters go through Set, which ignores an unchanged value, updates the graphic and raises
 * onValueChanged only when asked to notify.
 */
namespace Verbora.Engine.UI;

/// <summary>An on/off control: a click flips <see cref="isOn"/>; <see cref="graphic"/> (the check mark) shows only when on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private Graphic? _graphic;

    public UIEvent<bool> onValueChanged { get; } = new();

    public Graphic? graphic
    {
        get => _graphic;
        set
        {
            // The outgoing graphic is made visible because the toggle stops driving it here;
            // replaced while off, it would otherwise stay hidden.
            if (_graphic is not null && _graphic != value) _graphic.visibility = 1f;
            _graphic = value;
            ShowGraphic();
        }
    }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        ShowGraphic();
        // Runs last, so a listener that reads isOn or the graphic finds both already matching the
        // new value.
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (_graphic is not null) _graphic.visibility = _isOn ? 1f : 0f;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }
}
