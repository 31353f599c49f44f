using System.Numerics;

namespace Verbora.Engine.UI;

/// <summary>One hit of a pointer ray: the graphic that was hit and its object.</summary>
public readonly record struct RaycastResult(GameObject? gameObject, Graphic? graphic, Vector2 screenPosition, int depth)
{
    public bool isValid => gameObject is not null;
}
