using System.Collections;
using System.Reflection;

namespace Verbora.Engine;

/// <summary>
/// Behaviour attached to a screen object. Lifecycle: Awake (when first active), OnEnable, Start (before the
/// first Update), Update, LateUpdate, OnDisable, OnDestroy. Routines and delayed steps belong to the
/// component and stop silently when its object is deactivated or destroyed.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    internal bool awoken;
    internal bool enabledState;   // OnEnable has run and OnDisable has not
    internal bool started;
    internal bool inUpdateList, inLateList;
    // Made by the first routine: most components never run one, and a screen holds thousands of them.
    internal List<Coroutine>? coroutines;

    public GameObject gameObject { get; private set; } = null!;
    public RectTransform transform => gameObject.transform;
    public string tag => gameObject.tag;

    internal void Attach(GameObject go)
    {
        gameObject = go;
        name = go.name;
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.RefreshComponent(this);
        }
    }

    public bool isActiveAndEnabled => enabledState;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    /// <summary>Starts a routine; it runs at once up to its first yield.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && routine.owner == this) routine.Stop();
    }

    public void StopAllCoroutines()
    {
        if (coroutines is null) return;
        foreach (var c in coroutines.ToArray()) c.Stop();
    }

    /// <summary>Runs the named method of this component (no arguments) after <paramref name="delay"/> seconds.</summary>
    public void Invoke(string methodName, float delay) => World.Invokes.Schedule(this, methodName, FindMethod(methodName), delay, -1f);

    public void Invoke(Action action, float delay) => World.Invokes.Schedule(this, action.Method.Name, action, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        World.Invokes.Schedule(this, methodName, FindMethod(methodName), delay, repeatRate);

    public void CancelInvoke() => World.Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => World.Invokes.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => World.Invokes.IsPending(this, methodName);

    public bool IsInvoking() => World.Invokes.IsPending(this, null);

    private Action FindMethod(string methodName)
    {
        var m = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        return () => m.Invoke(this, null);
    }
}
