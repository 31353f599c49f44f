using System.Numerics;

namespace Verbora.Engine;

/// <summary>
/// The rectangle of a screen object inside its parent, with the usual anchor model: anchors (fractions of
/// the parent's rectangle), pivot, anchored position, size delta and scale. Canvas units, y up.
/// </summary>
public sealed class RectTransform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100, 100), _localScale = Vector2.One;
    private float _rotation;
    private Rect _cachedWorld;
    private int _cachedVersion = -1;

    internal RectTransform(GameObject go) => gameObject = go;

    public GameObject gameObject { get; }

    /// <summary>Bumped on every geometry or tree change, so cached world rectangles know they are stale.</summary>
    internal static int geometryVersion;

    /// <summary>
    /// Bumped on the changes a layout reads: sizes, anchors, pivots, scales, the tree, what is active, the screen.
    /// Moving or turning a rectangle leaves it (no layout reads a position or a rotation), so a scrolled list or a
    /// dragged box is not laid out again every frame.
    /// </summary>
    internal static int layoutVersion;

    private static void Touch() { geometryVersion++; layoutVersion++; }

    private static void Moved() => geometryVersion++;

    /// <summary>A change outside the rectangles themselves that layouts read (the tree, activity, the screen).</summary>
    internal static void TreeChanged() => Touch();

    public Vector2 anchorMin { get => _anchorMin; set { _anchorMin = value; Touch(); } }
    public Vector2 anchorMax { get => _anchorMax; set { _anchorMax = value; Touch(); } }
    public Vector2 pivot { get => _pivot; set { _pivot = value; Touch(); } }
    public Vector2 anchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Moved(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { _sizeDelta = value; Touch(); } }
    public Vector2 localScale { get => _localScale; set { _localScale = value; Touch(); } }

    /// <summary>Rotation about the pivot in degrees, counter-clockwise; drawn, not hit-tested.</summary>
    public float localRotation { get => _rotation; set { _rotation = value; Moved(); } }

    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var delta = value - offsetMin;
            _sizeDelta -= delta;
            _anchoredPosition += delta * (Vector2.One - _pivot);
            Touch();
        }
    }

    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var delta = value - offsetMax;
            _sizeDelta += delta;
            _anchoredPosition += delta * _pivot;
            Touch();
        }
    }

    public RectTransform? parent => gameObject.parentObject?.transform;
    public int childCount => gameObject.children.Count;
    public RectTransform GetChild(int index) => gameObject.children[index].transform;
    public IEnumerable<RectTransform> Children() => gameObject.children.Select(c => c.transform);
    public int GetSiblingIndex() => gameObject.parentObject?.children.IndexOf(gameObject) ?? 0;

    public void SetParent(RectTransform? newParent, bool worldPositionStays = false)
    {
        if (newParent?.gameObject == gameObject.parentObject) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException("A screen object cannot be its own ancestor.");
        gameObject.SetParentInternal(newParent?.gameObject);
        Touch();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetSiblingIndex(int index)
    {
        var p = gameObject.parentObject;
        if (p is null) return;
        p.children.Remove(gameObject);
        p.children.Insert(Math.Clamp(index, 0, p.children.Count), gameObject);
        Touch();
    }

    /// <summary>Size of the rectangle in its own units (before scale).</summary>
    public Vector2 size => UI.LayoutUtility.SizeOf(this);

    /// <summary>Local rectangle relative to the pivot, like the engine's <c>rect</c>.</summary>
    public Rect rect
    {
        get
        {
            var s = size;
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Fills the parent: anchors 0..1, no offsets.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero; _sizeDelta = Vector2.Zero;
        Touch();
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float value)
    {
        var parentSize = parent?.size ?? Screen.canvasSize;
        var i = (int)axis;
        var anchorSpan = (i == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y) * (i == 0 ? parentSize.X : parentSize.Y);
        if (i == 0) _sizeDelta.X = value - anchorSpan; else _sizeDelta.Y = value - anchorSpan;
        Touch();
    }

    /// <summary>Accumulated scale of this object and its ancestors.</summary>
    public Vector2 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = parent; p is not null; p = p.parent) s *= p._localScale;
            return s;
        }
    }

    /// <summary>The rectangle in canvas space after anchors and scales (y up, lower-left origin).</summary>
    public Rect worldRect
    {
        get
        {
            if (_cachedVersion == geometryVersion) return _cachedWorld;
            _cachedWorld = ComputeWorld();
            _cachedVersion = geometryVersion;
            return _cachedWorld;
        }
    }

    /// <summary>The pivot's position in canvas space.</summary>
    public Vector2 position
    {
        get
        {
            var w = worldRect;
            return new Vector2(w.x + w.width * _pivot.X, w.y + w.height * _pivot.Y);
        }
        set
        {
            var delta = value - position;
            var parentScale = parent?.lossyScale ?? Vector2.One;
            _anchoredPosition += new Vector2(parentScale.X == 0 ? 0 : delta.X / parentScale.X, parentScale.Y == 0 ? 0 : delta.Y / parentScale.Y);
            Moved();
        }
    }

    private Rect ComputeWorld()
    {
        var p = parent;
        Rect pw; Vector2 pScale;
        if (p is null) { var canvas = Screen.canvasSize; pw = new Rect(Screen.canvasLeft, 0, canvas.X, canvas.Y); pScale = Vector2.One; }
        else { pw = p.worldRect; pScale = p.lossyScale; }
        // Work in the parent's unscaled units, then map into canvas space.
        var pSize = pScale.X == 0 || pScale.Y == 0 ? Vector2.Zero : new Vector2(pw.width / pScale.X, pw.height / pScale.Y);
        var aMin = _anchorMin * pSize;
        var aMax = _anchorMax * pSize;
        var mySize = aMax - aMin + _sizeDelta;
        var pivotLocal = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
        var scale = pScale * _localScale;
        var pivotWorld = new Vector2(pw.x + pivotLocal.X * pScale.X, pw.y + pivotLocal.Y * pScale.Y);
        var worldSize = mySize * scale;
        return new Rect(pivotWorld.X - worldSize.X * _pivot.X, pivotWorld.Y - worldSize.Y * _pivot.Y, worldSize.X, worldSize.Y);
    }

    public enum Axis { Horizontal = 0, Vertical = 1 }
}
