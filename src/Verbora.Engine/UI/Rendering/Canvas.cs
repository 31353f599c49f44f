namespace Verbora.Engine.UI;

/// <summary>
/// Marks a root object as a drawing surface. A root canvas is stretched to <see cref="Screen.canvasSize"/>
/// by the layout pass; root canvases draw in <see cref="sortingOrder"/>, then in the order they were made.
/// A canvas below the root draws in place with its parent (its sorting order is not used).
/// Adding the first canvas installs the UI system.
/// </summary>
public sealed class Canvas : Component
{
    private static int _created;

    internal readonly int creationIndex = Interlocked.Increment(ref _created);

    public int sortingOrder;

    public bool isRootCanvas => gameObject.transform.parent is null;

    /// <summary>The top canvas this one belongs to.</summary>
    public Canvas rootCanvas
    {
        get
        {
            var top = this;
            for (var p = transform.parent; p is not null; p = p.parent)
                if (p.gameObject.GetComponent<Canvas>() is { } c) top = c;
            return top;
        }
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float scaleFactor => Screen.scaleFactor;

    /// <summary>Lays out every canvas now.</summary>
    public static void ForceUpdateCanvases() => UISystem.LayoutNow();

    protected internal override void Awake() => UISystem.Install();

    protected internal override void OnEnable() => UISystem.MarkStructureDirty();

    protected internal override void OnDisable() => UISystem.MarkStructureDirty();
}
