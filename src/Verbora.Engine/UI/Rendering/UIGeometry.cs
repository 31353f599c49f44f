using System.Numerics;

namespace Verbora.Engine.UI;

/// <summary>Conversions between canvas units (y up) and window pixels, for hosts and tests.</summary>
public static class UIGeometry
{
    /// <summary>Window pixels (y up, as the pointer is given) of the centre of a rectangle, after laying out what changed.</summary>
    public static Vector2 ScreenPointOf(RectTransform rect)
    {
        UISystem.LayoutIfNeeded();
        return CanvasToScreen(rect.worldRect.center);
    }

    public static Vector2 ScreenPointOf(GameObject go) => ScreenPointOf(go.transform);

    /// <summary>Canvas units to window pixels, both y up.</summary>
    public static Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * Screen.scaleFactor;

    /// <summary>Window pixels (y up) to canvas units.</summary>
    public static Vector2 ScreenToCanvas(Vector2 windowPixels) => windowPixels / Screen.scaleFactor;

    /// <summary>A canvas rectangle as window pixels with the origin at the top-left and y down, as renderers draw.</summary>
    public static Rect CanvasToWindowPixels(Rect canvasRect)
    {
        var s = Screen.scaleFactor;
        return new Rect(canvasRect.x * s, Screen.height - canvasRect.yMax * s, canvasRect.width * s, canvasRect.height * s);
    }

    /// <summary>Whether a window point (y up) lies inside the rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 windowPixels) =>
        rect.worldRect.Contains(ScreenToCanvas(windowPixels));
}
