/*
 * Moves the content by writing its anchoredPosition, from pointer handlers as events arrive and
 * from LateUpdate once per frame. OnBeginDrag records the starting points, OnDrag places the
 * content from them, and LateUpdate samples the speed during the drag, then coasts or springs back
 * after it. CalculateOffset supplies the correction that brings the content back to the view's
 * edges for all of these. Rectangles are in canvas units while anchoredPosition is in the content
 * parent's units, so ToLocal and ToCanvas must convert between them. Change events come only from
 * LateUpdate, which compares the current state with the last snapshot.
 */
using System.Numerics;

namespace Verbora.Engine.UI;

/// <summary>
/// Scrolls <see cref="content"/> inside <see cref="viewport"/> by dragging (with inertia after release) and
/// by the mouse wheel over it. A drag that starts on a button inside scrolls and cancels the button's click.
/// Normalised positions run 0..1; a vertical position of 1 shows the top of the content.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? content;
    private RectTransform? _viewport;

    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;

    /// <summary>How fast content springs back after being pulled past its edge (seconds to settle, roughly).</summary>
    public float elasticity = 0.1f;

    public bool inertia = true;

    /// <summary>Fraction of the velocity kept after one second of coasting.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity = 40f;

    public UIEvent<Vector2> onValueChanged { get; } = new();

    /// <summary>
    /// In the content parent's units per second, because it is sampled from anchoredPosition
    /// differences.
    /// </summary>
    private Vector2 _velocity;
    /// <summary>
    /// _scrolling marks a wheel event since the last LateUpdate, which uses it to soften the spring
    /// and then clears it.
    /// </summary>
    private bool _dragging, _scrolling;
    /// <summary>
    /// The pointer start is in canvas units, the content start in its parent's units.
    /// </summary>
    private Vector2 _pointerStart, _contentStart;
    private Rect _prevView, _prevContent;
    private Vector2 _prevPosition;
    /// <summary>
    /// False until the first snapshot, so the first LateUpdate neither raises a change event nor
    /// samples a velocity from an unset position.
    /// </summary>
    private bool _hasPrev;

    /// <summary>The visible area; the scroll rect's own rectangle when not set.</summary>
    public RectTransform viewport { get => _viewport ?? transform; set => _viewport = value; }

    public Vector2 velocity { get => _velocity; set => _velocity = value; }

    public bool isDragging => _dragging;

    public void StopMovement() => _velocity = Vector2.Zero;

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalizedPosition(value.X, 0); SetNormalizedPosition(value.Y, 1); }
    }

    public float horizontalNormalizedPosition { get => GetNormalizedPosition(0); set => SetNormalizedPosition(value, 0); }

    public float verticalNormalizedPosition { get => GetNormalizedPosition(1); set => SetNormalizedPosition(value, 1); }

    // ---- Bounds (canvas units) ----

    private Rect viewBounds => viewport.worldRect;

    /// <summary>The content's rectangle, grown to the view's size around the content's pivot when smaller.</summary>
    private Rect ContentBounds()
    {
        if (content is null) return default;
        var b = content.worldRect;
        var view = viewBounds;
        var size = b.size;
        var centre = b.center;
        // Growing around the pivot keeps small content aligned to it. With a view 100 wide,
        // content spanning 0 to 60 and pivot 0, the excess is 40 and the centre moves from 30 to
        // 50, giving 0 to 100: the left edge stays put.
        var excess = view.size - size;
        var pivot = content.pivot;
        if (excess.X > 0) { centre.X -= excess.X * (pivot.X - 0.5f); size.X = view.width; }
        if (excess.Y > 0) { centre.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = view.height; }
        return new Rect(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>
    /// Divides the distance from the content's lower edge to the view's by the hidden length. For a
    /// view from 0 to 100 and content from -50 to 250, 200 units are hidden and the result is 50 /
    /// 200 = 0.25. The result is not clamped, so content pulled past an edge reads below 0 or above
    /// 1.
    /// </summary>
    private float GetNormalizedPosition(int axis)
    {
        if (content is null) return 0;
        UISystem.LayoutIfNeeded();
        var c = ContentBounds();
        var v = viewBounds;
        var cMin = LayoutUtility.Get(c.min, axis);
        var vMin = LayoutUtility.Get(v.min, axis);
        var hidden = LayoutUtility.Get(c.size, axis) - LayoutUtility.Get(v.size, axis);
        // With nothing hidden the division has no meaning, so the answer is just 1 or 0, depending
        // on whether the content starts before the view.
        if (hidden <= 0.001f) return vMin > cMin + 0.001f ? 1 : 0;
        return (vMin - cMin) / hidden;
    }

    /// <summary>
    /// Inverse of GetNormalizedPosition: with the same view and content, 0.5 puts the content's
    /// lower edge at 0 - 0.5 * 200 = -100, a move of -50. The position is written directly, so this
    /// also works on an axis closed to dragging. No event is raised here; LateUpdate notices the
    /// move.
    /// </summary>
    private void SetNormalizedPosition(float value, int axis)
    {
        if (content is null) return;
        UISystem.LayoutIfNeeded();
        var c = ContentBounds();
        var v = viewBounds;
        var hidden = LayoutUtility.Get(c.size, axis) - LayoutUtility.Get(v.size, axis);
        var targetMin = LayoutUtility.Get(v.min, axis) - value * hidden;
        var delta = targetMin - LayoutUtility.Get(c.min, axis);
        if (MathF.Abs(delta) <= 0.001f) return;
        var pos = content.anchoredPosition;
        var local = delta / ParentScale(axis);
        content.anchoredPosition = LayoutUtility.With(pos, axis, LayoutUtility.Get(pos, axis) + local);
        // Otherwise leftover coasting would carry the content away from the requested position.
        // The other axis keeps its speed.
        _velocity = LayoutUtility.With(_velocity, axis, 0);
    }

    private float ParentScale(int axis)
    {
        var s = content?.parent?.lossyScale ?? Vector2.One;
        var v = LayoutUtility.Get(s, axis);
        // A parent scaled to zero would cause a division by zero in SetNormalizedPosition, so it
        // counts as 1.
        return v == 0 ? 1 : v;
    }

    /// <summary>How far the content must move (canvas units) to sit inside the view after moving by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        // A zero offset means no correction, which leaves unrestricted content free to move
        // anywhere.
        if (movementType == MovementType.Unrestricted || content is null) return Vector2.Zero;
        var c = ContentBounds();
        var v = viewBounds;
        var offset = Vector2.Zero;
        if (horizontal)
        {
            // Content from 20 to 220 in a view from 0 to 100 leaves a gap at the left: minOffset
            // is -20 and the content must move back by 20. ContentBounds is at least as large as
            // the view, so gaps at both edges cannot occur together. The 0.001 tolerance ignores
            // rounding residue.
            float min = c.xMin + delta.X, max = c.xMax + delta.X;
            var maxOffset = v.xMax - max;
            var minOffset = v.xMin - min;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (vertical)
        {
            float min = c.yMin + delta.Y, max = c.yMax + delta.Y;
            var maxOffset = v.yMax - max;
            var minOffset = v.yMin - min;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>
    /// Turns the overshoot into a visible stretch that grows ever more slowly and approaches the
    /// view's size. In a view of 200, pulling 100 too far shows about 43: (1 - 1 / 1.275) * 200.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>Moves the content (in its parent's units) along the enabled axes only.</summary>
    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (content is null) return;
        var current = content.anchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position != current) content.anchoredPosition = position;
    }

    private Vector2 ToLocal(Vector2 canvasDelta)
    {
        var s = content?.parent?.lossyScale ?? Vector2.One;
        // Under a zero scale no local movement can match a canvas distance, so the axis yields 0
        // instead of dividing.
        return new Vector2(s.X == 0 ? 0 : canvasDelta.X / s.X, s.Y == 0 ? 0 : canvasDelta.Y / s.Y);
    }

    // ---- Pointer ----

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        // Leaving _dragging false here makes OnDrag ignore the rest of the gesture.
        if (!isActiveAndEnabled || content is null) return;
        // From the press, not from where the threshold was crossed: the content stays under the finger.
        _pointerStart = eventData.pressCanvasPosition;
        _contentStart = content.anchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !isActiveAndEnabled || content is null) return;
        // Computed from the start of the drag rather than added to the last position, so
        // corrections at the edge do not accumulate and the content follows the pointer back.
        var position = _contentStart + ToLocal(eventData.canvasPosition - _pointerStart);
        // CalculateOffset measures from where the content is now, so it needs the step from the
        // current position, not from the drag's start.
        var offset = ToLocal(CalculateOffset(ToCanvas(position - content.anchoredPosition)));
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            var view = viewBounds;
            // The position was just brought to the edge; subtracting the damped offset, which has
            // the opposite sign to the pull, lets the content stretch past it again.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content is null) return;
        var delta = eventData.scrollDelta;
        // Wheel up (positive) shows what is above: the content moves down.
        delta.Y *= -1;
        if (vertical && !horizontal)
        {
            // With a single open axis the stronger wheel direction drives it, so a sideways wheel
            // still scrolls a vertical list.
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        var position = content.anchoredPosition + delta * scrollSensitivity;
        // Elastic content may pass the edge here; LateUpdate springs it back.
        if (movementType == MovementType.Clamped)
            position += ToLocal(CalculateOffset(ToCanvas(position - content.anchoredPosition)));
        SetContentAnchoredPosition(position);
        _velocity = Vector2.Zero;
        _scrolling = true;
    }

    private Vector2 ToCanvas(Vector2 localDelta)
    {
        var s = content?.parent?.lossyScale ?? Vector2.One;
        return localDelta * s;
    }

    // ---- Motion after release, spring-back, change events ----

    protected internal override void LateUpdate()
    {
        if (content is null) return;
        UISystem.LayoutIfNeeded();
        // Unscaled time keeps scrolling independent of the game's time scale. A zero step skips
        // the motion, which divides by it, but changes are still reported below.
        var dt = Time.unscaledDeltaTime;
        if (dt > 0)
        {
            var offset = ToLocal(CalculateOffset(Vector2.Zero));
            // During a drag the pointer alone sets the position. At rest an offset is enough to
            // enter, for instance after the content shrinks.
            if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
            {
                var position = content.anchoredPosition;
                for (var axis = 0; axis < 2; axis++)
                {
                    var off = LayoutUtility.Get(offset, axis);
                    var speed = LayoutUtility.Get(_velocity, axis);
                    var p = LayoutUtility.Get(position, axis);
                    // The axes are handled separately, so one can spring back while the other
                    // coasts.
                    if (movementType == MovementType.Elastic && off != 0)
                    {
                        var smoothTime = _scrolling ? elasticity * 3 : elasticity;
                        p = SmoothDamp(p, p + off, ref speed, smoothTime, dt);
                        if (MathF.Abs(speed) < 1) speed = 0;
                    }
                    else if (inertia)
                    {
                        // Raising the rate to dt makes the decay independent of frame rate: at
                        // 0.135, a speed of 1000 is 135 after a second, however many frames that
                        // took. Speeds below 1 are cut to zero so coasting ends.
                        speed *= MathF.Pow(decelerationRate, dt);
                        if (MathF.Abs(speed) < 1) speed = 0;
                        p += speed * dt;
                    }
                    else speed = 0;
                    position = LayoutUtility.With(position, axis, p);
                    _velocity = LayoutUtility.With(_velocity, axis, speed);
                }
                if (movementType == MovementType.Clamped)
                    position += ToLocal(CalculateOffset(ToCanvas(position - content.anchoredPosition)));
                SetContentAnchoredPosition(position);
            }
            if (_dragging && inertia && _hasPrev)
            {
                // Has to run before _prevPosition is overwritten below. Blending by dt * 10 takes
                // about a sixth of the new speed per frame at 60 frames a second, so one jerky
                // frame does not decide the throw and holding still before release lets the speed
                // fade.
                var newVelocity = (content.anchoredPosition - _prevPosition) / dt;
                _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1, dt * 10));
            }
        }

        var view = viewBounds;
        var bounds = ContentBounds();
        var pos = content.anchoredPosition;
        // The rectangles are compared as well as the position, so a resized view or content also
        // raises the event. The values were read before the handlers run, so a move made by a
        // handler is reported on the next pass.
        if (!_hasPrev || !view.Equals(_prevView) || !bounds.Equals(_prevContent) || pos != _prevPosition)
        {
            if (_hasPrev) onValueChanged.Invoke(normalizedPosition);
            _prevView = view; _prevContent = bounds; _prevPosition = pos; _hasPrev = true;
        }
        _scrolling = false;
    }

    // A critically damped spring towards the target.
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // The floor keeps an elasticity of 0 from dividing by zero; the spring then settles almost
        // at once.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        // A cheap approximation of e^-x: for x = 0.5 it gives about 0.606.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // Both comparisons agree when the step reached or passed the target; it then lands exactly
        // there with zero velocity, so the spring does not swing past.
        if (target - current > 0 == output > target) { output = target; velocity = (output - target) / dt; }
        return output;
    }

    protected internal override void OnDisable()
    {
        // A drag cut short by disabling does not resume; OnDrag waits for the next OnBeginDrag.
        _dragging = false;
        _velocity = Vector2.Zero;
    }
}
