namespace Verbora.Engine;

/// <summary>
/// Base of screen objects and components: naming, destruction at frame end, templates.
/// A destroyed object stays a valid reference; <see cref="Exists"/> tells whether it is still alive.
/// </summary>
public abstract class EngineObject
{
    public string name = "";

    /// <summary>Set when destruction has been requested; the object is removed at the end of the frame.</summary>
    internal bool destroyRequested;

    /// <summary>Set once OnDestroy has run and the object has left the world.</summary>
    internal bool isDestroyed;

    /// <summary>True while the object has not been destroyed (a pending destroy still counts as alive until frame end).</summary>
    public static bool Exists(EngineObject? obj) => obj is not null && !obj.isDestroyed;

    /// <summary>Destroys a screen object (with its children) or a component at the end of this frame.</summary>
    public static void Destroy(EngineObject? obj) => World.RequestDestroy(obj, 0f);

    /// <summary>Destroys after <paramref name="delay"/> scaled seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay) => World.RequestDestroy(obj, delay);

    /// <summary>Keeps a root screen object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null) return;
        go.root.dontDestroyOnLoad = true;
    }

    /// <summary>Builds a copy of a template as the last child of <paramref name="parent"/>.</summary>
    public static GameObject Instantiate(Template template, RectTransform? parent) => template.Instantiate(parent);

    /// <summary>Builds a template and returns its first component of type T.</summary>
    public static T Instantiate<T>(Template template, RectTransform? parent) where T : Component =>
        template.Instantiate(parent).GetComponent<T>() ?? throw new InvalidOperationException($"Template '{template.Name}' has no {typeof(T).Name}.");

    public override string ToString() => $"{GetType().Name} '{name}'";
}
