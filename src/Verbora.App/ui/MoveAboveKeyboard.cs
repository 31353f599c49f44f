using System.Numerics;
using Verbora.App.Shell;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.UI;

/// <summary>
/// Lifts a panel by the on-screen keyboard's height while the keyboard shows, gliding there a little every frame,
/// and puts it back at once when disabled.
/// </summary>
public sealed class MoveAboveKeyboard : Component
{
    /// <summary>Per second: how fast the panel glides to its target.</summary>
    public float smoothSpeed = 15f;
    public RectTransform? rectTransform;
    public Canvas? canvas;
    public Vector2 originalPosition;
    public float targetOffset;
    public bool keyboardWasOpen;

    protected override void Awake()
    {
        rectTransform ??= transform;
        canvas ??= TopCanvas();
        originalPosition = rectTransform.anchoredPosition;
    }

    protected override void Update()
    {
        if (rectTransform is null) return;
        var keyboard = Services.Keyboard;
        var open = keyboard.visible;
        var scale = canvas is null ? 1f : canvas.scaleFactor;
        targetOffset = open && scale > 0 ? keyboard.area.height / scale : 0f;
        keyboardWasOpen = open;

        var target = originalPosition + new Vector2(0, targetOffset);
        var current = rectTransform.anchoredPosition;
        if (current == target) return;
        var t = Math.Clamp(Time.deltaTime * smoothSpeed, 0f, 1f);
        var next = current + t * (target - current);
        // The last hundredth of a unit is not worth a frame more of layout.
        if (Vector2.DistanceSquared(next, target) < 1e-4f) next = target;
        rectTransform.anchoredPosition = next;
    }

    protected override void OnDisable()
    {
        if (rectTransform is not null) rectTransform.anchoredPosition = originalPosition;
    }

    private Canvas? TopCanvas()
    {
        Canvas? top = null;
        for (var t = transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } c) top = c;
        return top;
    }
}
