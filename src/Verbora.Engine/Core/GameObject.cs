/*
 * Forms the scene tree: each node holds its components, its children and a cached flag for whether
 * it and all its ancestors are active. SetActive and SetParentInternal change the inputs of that
 * flag, then RefreshHierarchyActive carries the result down the subtree and lets World refresh
 * each component. Lookups walk components and children in list order and skip destroyed
 * components. A node without a parent is registered with World as a root, so parent links and root
 * registration must change together.
 */
using System.Buffers;

namespace Verbora.Engine;

/// <summary>
/// A screen object: a node of the scene tree with a rectangle, a tag, an active flag and components.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new();
    // Leaves (most objects) share one empty list until a child arrives; only SetParentInternal adds children.
    private static readonly List<GameObject> NoChildren = new(0);
    private List<GameObject>? _children;
    /// <summary>
    /// May return the list shared by all leaves, so nothing may be added through this property;
    /// doing so would give every leaf that child.
    /// </summary>
    internal List<GameObject> children => _children ?? NoChildren;
    internal GameObject? parentObject;
    internal bool dontDestroyOnLoad;
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of the own flag, the parent's cached flag and not being destroyed;
    /// RefreshHierarchyActive keeps it in step.
    /// </summary>
    private bool _activeInHierarchy;

    public string tag = "Untagged";

    public RectTransform transform { get; }

    /// <summary>Creates an active screen object under <paramref name="parent"/> (a scene root when null).</summary>
    public GameObject(string name = "GameObject", RectTransform? parent = null)
    {
        this.name = name;
        transform = new RectTransform(this);
        // Registered as a root before any parent is set, because SetParentInternal takes an object
        // without a parent out of the roots. The active flag is set first too, so that moving
        // under an inactive parent is seen as a change.
        World.RegisterRoot(this);
        _activeInHierarchy = true;
        if (parent is not null) transform.SetParent(parent, false);
    }

    public GameObject gameObject => this;
    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;
    public IReadOnlyList<Component> components => _components;

    /// <summary>The top-most ancestor.</summary>
    public GameObject root
    {
        get
        {
            var go = this;
            while (go.parentObject is not null) go = go.parentObject;
            return go;
        }
    }

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        // A destroyed object ignores the call, so it cannot be brought back to life.
        if (_activeSelf == value || isDestroyed) return;
        _activeSelf = value;
        RectTransform.TreeChanged(); // layouts skip inactive children
        RefreshHierarchyActive();
    }

    /// <summary>Recomputes activeInHierarchy here and below, running OnEnable/OnDisable where it changed.</summary>
    internal void RefreshHierarchyActive()
    {
        // A root has no parent and counts as having an active one.
        var parentActive = parentObject?._activeInHierarchy ?? true;
        var now = _activeSelf && parentActive && !isDestroyed;
        // Stops the walk when nothing changed, as the nodes below depend only on their own flags
        // and this one. For example, activating a child under an inactive parent ends here with no
        // callbacks.
        if (now == _activeInHierarchy) return;
        // Must be stored before the children are visited, since each of them reads it through its
        // parent.
        _activeInHierarchy = now;
        // Snapshots, since lifecycle callbacks may add components or children; pooled, as showing or hiding a
        // screen of cards visits thousands of objects.
        ForEachOf(_components, static c => World.RefreshComponent(c));
        ForEachOf(children, static child => child.RefreshHierarchyActive());
    }

    private static void ForEachOf<T>(List<T> list, Action<T> step)
    {
        var n = list.Count;
        if (n == 0) return;
        // The rented array can be longer than n, so only the first n slots are used. Items added
        // during the walk are not visited, while items removed during it still are.
        var snapshot = ArrayPool<T>.Shared.Rent(n);
        list.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < n; i++) step(snapshot[i]);
        }
        finally
        {
            // Emptied before its return, so the shared pool does not keep dead objects alive.
            Array.Clear(snapshot, 0, n);
            ArrayPool<T>.Shared.Return(snapshot);
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component and sets its fields before it wakes, as a scene file would.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var c = new T();
        // The component is attached before configure runs, so configure can already use its
        // gameObject. If configure throws, the component stays on the object.
        using (World.Building()) { AddComponent(c); configure(c); }
        return c;
    }

    internal Component AddComponent(Component c)
    {
        // Has to come before the refresh, which may run lifecycle callbacks that read gameObject.
        c.Attach(this);
        _components.Add(c);
        World.RefreshComponent(c);
        return c;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        // Returns the earliest added match; T may be an interface, as the test is on the runtime
        // type.
        foreach (var c in _components)
            if (c is T t && !c.isDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The null-forgiving mark only quiets the compiler: component is null when the result is
        // false.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class => _components.Where(c => !c.isDestroyed).OfType<T>().ToArray();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive node ends the search of its whole branch, since nothing below it can be
        // active.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();

        // Adds a node's own components before those of its children, giving parents first and
        // siblings in order.
        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            if (!inactive && !go._activeInHierarchy) return;
            foreach (var c in go._components)
                if (c is T t && !c.isDestroyed) into.Add(t);
            foreach (var child in go.children) Collect(child, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Begins with this object itself and does not look at active flags.
        for (var go = this; go is not null; go = go.parentObject)
        {
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>First live object with the tag, active ones only.</summary>
    public static GameObject? FindWithTag(string tag) => World.AllObjects().FirstOrDefault(g => g._activeInHierarchy && g.tag == tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => World.AllObjects().Where(g => g._activeInHierarchy && g.tag == tag).ToArray();

    /// <summary>First active object with the name.</summary>
    public static GameObject? Find(string name) => World.AllObjects().FirstOrDefault(g => g._activeInHierarchy && g.name == name);

    /// <summary>Finds a descendant by name (inactive ones included), depth first.</summary>
    public GameObject? FindChild(string childName)
    {
        // Goes to the bottom of each child before trying its next sibling, so a match inside the
        // first child wins over a direct second child of that name.
        foreach (var child in children)
        {
            if (child.name == childName) return child;
            var deeper = child.FindChild(childName);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class =>
        World.AllObjects().Where(g => includeInactive || g._activeInHierarchy).SelectMany(g => g._components)
            .Where(c => !c.isDestroyed).OfType<T>().FirstOrDefault();

    /// <summary>
    /// The new parent must not be this object or lie below it, because the walks up to the root end
    /// only at a null parent.
    /// </summary>
    internal void SetParentInternal(GameObject? newParent, int index = -1)
    {
        if (parentObject is not null) parentObject.children.Remove(this);
        else World.UnregisterRoot(this);
        parentObject = newParent;
        if (newParent is not null)
        {
            var siblings = newParent._children ??= new List<GameObject>();
            // The index counts the siblings after this object was removed: moving A to 1 in A, B,
            // C gives B, A, C. A negative or too large index appends.
            if (index < 0 || index > siblings.Count) siblings.Add(this);
            else siblings.Insert(index, this);
        }
        else World.RegisterRoot(this);
        // Runs last because it reads the new parent; a move between two active parents triggers no
        // callbacks.
        RefreshHierarchyActive();
    }

    internal void MarkDestroyedTree()
    {
        // Children go before their parent, and components before the object is marked, so teardown
        // code still finds this object not yet destroyed. The copies let both lists change
        // meanwhile. The parent's child list is not touched here.
        foreach (var child in children.ToArray()) child.MarkDestroyedTree();
        foreach (var c in _components.ToArray()) World.DestroyComponentNow(c);
        isDestroyed = true;
        _activeInHierarchy = false;
    }
}
