using System.Numerics;
using Verbora.Engine.Hosting;
using Verbora.Engine.UI;

namespace Verbora.Engine.Tests.UI;

/// <summary>
/// A headless window of 540×960 pixels showing a 1080×1920 canvas (half a pixel per canvas unit), with
/// builders that place boxes by their lower-left corner and pointer steps aimed at screen objects.
/// </summary>
public abstract class UiFixture : IDisposable
{
    protected readonly HeadlessHost host = new(540, 960);

    public virtual void Dispose() => host.Dispose();

    protected static GameObject Canvas(string name = "Canvas", int order = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>().sortingOrder = order;
        return go;
    }

    /// <summary>An object whose rectangle is (x, y, w, h) inside its parent, measured from the parent's lower-left corner.</summary>
    protected static GameObject Box(GameObject parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name, parent.transform);
        var rt = go.transform;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return go;
    }

    protected static Image Panel(GameObject parent, string name, float x, float y, float w, float h)
    {
        var image = Box(parent, name, x, y, w, h).AddComponent<Image>();
        return image;
    }

    protected static Button ButtonAt(GameObject parent, string name, float x, float y, float w, float h, Action? onClick = null)
    {
        var image = Panel(parent, name, x, y, w, h);
        var button = image.gameObject.AddComponent<Button>();
        if (onClick is not null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>Window pixels (y up) of a canvas point.</summary>
    protected static Vector2 Px(float canvasX, float canvasY) => UIGeometry.CanvasToScreen(new Vector2(canvasX, canvasY));

    protected static Vector2 PointOf(Component c) => UIGeometry.ScreenPointOf(c.transform);

    protected static Vector2 PointOf(RectTransform rt) => UIGeometry.ScreenPointOf(rt);

    protected void Click(Component c) => host.Click(PointOf(c));

    /// <summary>One frame with the mouse wheel turned by <paramref name="notches"/> (up is positive) at a window point.</summary>
    protected static void Scroll(Vector2 windowPixels, float notches)
    {
        Input.BeginFrame();
        Input.AddScroll(new Vector2(0, notches));
        Input.SetPointer(windowPixels, false);
        World.Frame(1f / 60f);
    }

    protected static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance &&
                    MathF.Abs(expected.width - actual.width) <= tolerance && MathF.Abs(expected.height - actual.height) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}
