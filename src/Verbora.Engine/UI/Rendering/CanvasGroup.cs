namespace Verbora.Engine.UI;

/// <summary>
/// Fades, disables or makes click-through everything below its object. Nested groups multiply their
/// alphas and combine their flags, unless a group ignores its parents.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float alpha { get => _alpha; set => _alpha = Mathf.Clamp01(value); }

    /// <summary>When false, selectables below do not react (they draw in their disabled tint).</summary>
    public bool interactable = true;

    /// <summary>When false, the pointer passes through everything below to what lies behind.</summary>
    public bool blocksRaycasts = true;

    public bool ignoreParentGroups;
}
