namespace Verbora.Engine.UI;

/// <summary>
/// Base of the controls: whether the control reacts (<see cref="interactable"/>, and every canvas group above),
/// its state from the pointer and the selection, and the tint that state gives <see cref="targetGraphic"/>.
/// The tint is read by the draw list; the graphic's own colour is left alone.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None, ColorTint }

    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private bool _targetChosen;

    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }
    protected bool hasSelection { get; private set; }

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value && gameObject is not null && EventSystem.current.currentSelectedGameObject == gameObject)
                EventSystem.current.SetSelectedGameObject(null);
        }
    }

    /// <summary>The graphic tinted by the state; defaults to the graphic on the same object.</summary>
    public Graphic? targetGraphic
    {
        get
        {
            if (!_targetChosen && _targetGraphic is null && gameObject is not null && GetComponent<Graphic>() is { } own) Target(own);
            return _targetGraphic;
        }
        set { _targetChosen = true; Target(value); }
    }

    private void Target(Graphic? graphic)
    {
        if (_targetGraphic is not null && _targetGraphic.tintSource == this) _targetGraphic.tintSource = null;
        _targetGraphic = graphic;
        if (graphic is not null) graphic.tintSource = this;
    }

    /// <summary>Active, enabled and interactable, with every canvas group above allowing interaction.</summary>
    public virtual bool IsInteractable()
    {
        if (!_interactable) return false;
        for (var go = gameObject; go is not null; go = go.parentObject)
        {
            var components = go.components;
            var ignoreParents = false;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup { isActiveAndEnabled: true } group) continue;
                if (!group.interactable) return false;
                ignoreParents |= group.ignoreParentGroups;
            }
            if (ignoreParents) break;
        }
        return true;
    }

    public bool IsActive() => isActiveAndEnabled;

    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown && isPointerInside) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>The multiplier the current state gives the target graphic.</summary>
    public Color currentTint
    {
        get
        {
            if (transition != Transition.ColorTint) return Color.white;
            var c = currentSelectionState switch
            {
                SelectionState.Highlighted => colors.highlightedColor,
                SelectionState.Pressed => colors.pressedColor,
                SelectionState.Selected => colors.selectedColor,
                SelectionState.Disabled => colors.disabledColor,
                _ => colors.normalColor,
            };
            var m = colors.colorMultiplier;
            return new Color(Math.Min(1, c.r * m), Math.Min(1, c.g * m), Math.Min(1, c.b * m), Math.Min(1, c.a * m));
        }
    }

    /// <summary>Makes this the selected object of the event system.</summary>
    public virtual void Select()
    {
        if (EventSystem.current.alreadySelecting) return;
        EventSystem.current.SetSelectedGameObject(gameObject);
    }

    // Resolved again on enable: the graphic may be added after the control.
    protected internal override void Awake() => _ = targetGraphic;

    protected internal override void OnEnable() => _ = targetGraphic;

    // A control put away loses every pointer and selection state: the event system forgets an inactive selection
    // without a deselect, so a kept "selected" tint would show when the control comes back.
    protected internal override void OnDisable()
    {
        isPointerInside = isPointerDown = hasSelection = false;
    }

    protected internal override void OnDestroy()
    {
        if (_targetGraphic is not null && _targetGraphic.tintSource == this) _targetGraphic.tintSource = null;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) EventSystem.current.SetSelectedGameObject(gameObject, eventData);
        isPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => isPointerDown = false;

    public virtual void OnPointerEnter(PointerEventData eventData) => isPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => isPointerInside = false;

    public virtual void OnSelect(BaseEventData eventData) => hasSelection = true;

    public virtual void OnDeselect(BaseEventData eventData) => hasSelection = false;
}
