using System.Numerics;
using Verbora.App.UI;
using Verbora.Engine;

namespace Verbora.App.Shell;

/// <summary>
/// The wind over the home's scenery: a touch, or on a desktop the moving mouse, in the lower third of the screen
/// starts a gust where it is. (Named as the scenes name it; code in this namespace that means the system's
/// environment writes System.Environment.)
/// </summary>
public sealed class Environment : Component
{
    public Scenery? wind;

    /// <summary>How hard a gust pushes, degrees per second given to the nearest blade.</summary>
    public float windSpeed = 160f;

    /// <summary>How far a gust reaches either side, window pixels.</summary>
    public float windRange = 220f;

    private Vector2? _lastMouse;

    protected override void Update()
    {
        Vector2 point;
        var mouse = Input.mousePosition;
        var moved = _lastMouse is { } last && last != mouse;
        _lastMouse = mouse;
        if (Input.touchCount > 0) point = Input.GetTouch(0).position;
        else if (moved) point = mouse;
        else return;

        var world = ScreenToWorld(point);
        if (world.Y > Screen.height / 3) return;
        wind?.StartGust(world.X, world.Y, windSpeed, windRange);
    }

    /// <summary>The main camera at depth 0 maps window pixels one to one (y up).</summary>
    public static Vector2 ScreenToWorld(Vector2 screen) => screen;
}
