/*
 * Keeps a number within a range and mirrors it in the anchors of a fill and a handle. Assignments
 * and pointer input both end in Set, which clamps, stores, redraws and then notifies. Pointer
 * positions are first turned into a 0 to 1 fraction by UpdateDrag, and UpdateVisuals does the
 * reverse. Press, hover and selection state come from Selectable, whose handlers are called
 * through the overrides here.
 */
using System.Numerics;

namespace Verbora.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, shown by stretching <see cref="fillRect"/>
/// and placing <see cref="handleRect"/> (through their anchors), and set by pressing or dragging in the
/// handle's (or the fill's) parent rectangle.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    private float _min, _max = 1, _value;
    private bool _wholeNumbers;
    private Direction _direction;
    private RectTransform? _fillRect, _handleRect;
    /// <summary>
    /// Distance in canvas units from the handle's centre to the point where it was grabbed; zero
    /// when the press missed the handle.
    /// </summary>
    private Vector2 _offset;

    public UIEvent<float> onValueChanged { get; } = new();

    /// <summary>
    /// UpdateVisuals is called even though Set may have done so, because Set returns early when the
    /// value is unchanged while its place in the range has moved: 5 sits at 0.5 of 0 to 10 but at
    /// 0.25 of 0 to 20. The range setters can change the value and raise the event.
    /// </summary>
    public float minValue { get => _min; set { if (_min == value) return; _min = value; Set(_value, true); UpdateVisuals(); } }
    public float maxValue { get => _max; set { if (_max == value) return; _max = value; Set(_value, true); UpdateVisuals(); } }
    public bool wholeNumbers { get => _wholeNumbers; set { if (_wholeNumbers == value) return; _wholeNumbers = value; Set(_value, true); UpdateVisuals(); } }
    public Direction direction { get => _direction; set { if (_direction == value) return; _direction = value; UpdateVisuals(); } }

    public float value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        // An empty range has no meaningful fraction, so it reads as 0.
        get => Mathf.Approximately(_min, _max) ? 0 : Mathf.InverseLerp(_min, _max, value);
        set => this.value = Mathf.Lerp(_min, _max, value);
    }

    public RectTransform? fillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    private int axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool reverseValue => _direction is Direction.RightToLeft or Direction.TopToBottom;

    private float Clamp(float input)
    {
        // Ordering the ends keeps the clamp valid when the minimum is above the maximum, as can
        // happen between setting one and the other.
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        var v = Mathf.Clamp(input, lo, hi);
        // MathF.Round sends halves to the even number, so 2.5 becomes 2 and 3.5 becomes 4.
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    protected virtual void Set(float input, bool sendCallback)
    {
        var newValue = Clamp(input);
        // An unchanged value stops here, so repeated drag events at the same value raise no event.
        if (_value == newValue) return;
        _value = newValue;
        // Redrawn before the callback, so handlers find the value and the anchors already in step.
        UpdateVisuals();
        if (sendCallback) onValueChanged.Invoke(newValue);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Brings the value back into range without notifying; the explicit redraw covers the case
        // where it was already valid.
        Set(_value, false);
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        var n = normalizedValue;
        var a = axis;
        if (_fillRect is not null)
        {
            var fillImage = _fillRect.gameObject.GetComponent<Image>();
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // A filled image shows the fraction itself, so its anchors stay at full size. Others
            // are stretched: at 0.25 the fill covers 0 to 0.25 of the axis, or 0.75 to 1 when
            // reversed.
            if (fillImage is { type: ImageType.Filled }) fillImage.fillAmount = n;
            else if (reverseValue) min = LayoutUtility.With(min, a, 1 - n);
            else max = LayoutUtility.With(max, a, n);
            LayoutUtility.SetAnchorMin(_fillRect, min);
            LayoutUtility.SetAnchorMax(_fillRect, max);
        }
        if (_handleRect is not null)
        {
            var at = reverseValue ? 1 - n : n;
            // Both anchors meet at one point along the slider's axis and span the parent across
            // it.
            LayoutUtility.SetAnchorMin(_handleRect, LayoutUtility.With(Vector2.Zero, a, at));
            LayoutUtility.SetAnchorMax(_handleRect, LayoutUtility.With(Vector2.One, a, at));
        }
    }

    /// <summary>The rectangle the pointer moves in: the handle's parent, else the fill's.</summary>
    private RectTransform? clickRect => _handleRect?.parent ?? _fillRect?.parent;

    private bool MayDrag() => IsActive() && IsInteractable();

    public override void OnPointerDown(PointerEventData eventData)
    {
        // Returning before the base call means a slider that cannot be dragged is neither selected
        // nor marked as pressed.
        if (!MayDrag()) return;
        base.OnPointerDown(eventData);
        _offset = Vector2.Zero;
        var p = eventData.canvasPosition;
        // Grabbing the handle only records the grip, so the value does not jump; a press elsewhere
        // moves it to the pointer at once.
        if (_handleRect is not null && _handleRect.worldRect.Contains(p)) _offset = p - _handleRect.worldRect.center;
        else UpdateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public virtual void OnDrag(PointerEventData eventData)
    {
        // Checked on each event, so a slider disabled in mid-drag stops following the pointer.
        if (MayDrag()) UpdateDrag(eventData);
    }

    private void UpdateDrag(PointerEventData eventData)
    {
        if (clickRect is not { } area) return;
        var r = area.worldRect;
        var a = axis;
        var length = LayoutUtility.Get(r.size, a);
        // A collapsed area would divide by zero below, so the value is left alone.
        if (length <= 0) return;
        // For an area from 100 to 300, a pointer at 260 and a grip offset of 10, local is 150 and
        // t is 0.75, or 0.25 for a reversed slider. Beyond the area t stays at 0 or 1.
        var local = eventData.canvasPosition - r.min - _offset;
        var t = Mathf.Clamp01(LayoutUtility.Get(local, a) / length);
        normalizedValue = reverseValue ? 1 - t : t;
    }
}
