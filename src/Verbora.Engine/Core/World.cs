/*
 * Keeps the static lists behind component lifecycles, destruction and the frame loop.
 * RefreshComponent wakes and enables a component and enters it in the update and start lists,
 * which Frame then runs in a fixed order: input, Start, Update, timed work, LateUpdate,
 * destruction, scene load. Destruction requested during a frame is queued and carried out near its
 * end, so objects stay usable until then. Callbacks may change these lists, so loops that run them
 * work on copies. The lists have no locking and belong to the thread that calls Frame.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Verbora.Engine;

/// <summary>
/// The scene graph's run state and the frame loop. One world per process (the app is a single window);
/// hosts and tests start from a clean one with <see cref="Reset"/>.
/// </summary>
public static class World
{
    private static readonly List<GameObject> Roots = new();
    private static readonly List<Component> Updaters = new();
    private static readonly List<Component> LateUpdaters = new();
    private static readonly List<Component> PendingStart = new();
    private static readonly List<(EngineObject obj, float at)> DelayedDestroys = new();
    private static readonly List<EngineObject> DestroyQueue = new();
    private static readonly List<Component> DeferredWake = new();
    private static Component[] _frameBuffer = new Component[256];
    /// <summary>
    /// Number of open builds; a first Awake is deferred while it is above 0.
    /// </summary>
    private static int _buildDepth;
    private static bool _updatersDirty;
    private static readonly ConcurrentDictionary<Type, (bool update, bool late)> Capabilities = new();

    internal static readonly CoroutineScheduler Coroutines = new();
    internal static readonly InvokeScheduler Invokes = new();

    /// <summary>Runs at the start of each frame after queued completions, before Start/Update (the UI's input pass).</summary>
    public static event Action? BeforeUpdate;

    /// <summary>Runs at the very end of each frame, after scene loads (the UI's layout pass).</summary>
    public static event Action? AfterFrame;

    /// <summary>Raised by <see cref="Reset"/> so modules with static state can clear it.</summary>
    public static event Action? Resetting;

    public static IReadOnlyList<GameObject> RootObjects => Roots;

    public static int RoutineCount => Coroutines.Count;

    /// <summary>Every live screen object, depth first.</summary>
    public static IEnumerable<GameObject> AllObjects()
    {
        // Roots and children are pushed in reverse so that they pop in sibling order. Children are
        // read after the yield, so changes the caller makes to the yielded object are seen.
        var stack = new Stack<GameObject>();
        for (var i = Roots.Count - 1; i >= 0; i--) stack.Push(Roots[i]);
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            if (go.isDestroyed) continue;
            yield return go;
            for (var i = go.children.Count - 1; i >= 0; i--) stack.Push(go.children[i]);
        }
    }

    /// <summary>While building (a scene or a template), components wake only when the outermost build ends,
    /// so their fields are set first.</summary>
    public static IDisposable Building()
    {
        _buildDepth++;
        return new BuildScope();
    }

    private sealed class BuildScope : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            // A second Dispose must not lower the depth again, or an outer build would end early.
            if (_done) return;
            _done = true;
            if (--_buildDepth > 0) return;
            while (DeferredWake.Count > 0)
            {
                // Copied and cleared before waking, because an Awake may open its own build, which
                // adds to this list and drains it.
                var batch = DeferredWake.ToArray();
                DeferredWake.Clear();
                foreach (var c in batch) RefreshComponent(c);
            }
        }
    }

    internal static void RegisterRoot(GameObject go) => Roots.Add(go);
    internal static void UnregisterRoot(GameObject go) => Roots.Remove(go);

    /// <summary>Brings a component's lifecycle in line with its enabled flag and its object's activity.</summary>
    internal static void RefreshComponent(Component c)
    {
        if (c.isDestroyed) return;
        var go = c.gameObject;
        if (!go.activeInHierarchy)
        {
            // An inactive object also loses its coroutines and invokes; clearing only the enabled
            // flag goes through Disable, which leaves them running.
            if (c.enabledState) Disable(c);
            Coroutines.StopOwnedBy(c);
            Invokes.CancelOwnedBy(c);
            return;
        }
        if (!c.awoken)
        {
            if (_buildDepth > 0)
            {
                if (!DeferredWake.Contains(c)) DeferredWake.Add(c);
                return;
            }
            // Set before the call so that a refresh from inside Awake cannot run it twice.
            c.awoken = true;
            Call(c, static x => x.Awake());
            // Awake may have destroyed or deactivated its own object, in which case OnEnable must
            // not follow.
            if (c.isDestroyed || c.destroyRequested || !go.activeInHierarchy) return;
        }
        if (c.enabled && !c.enabledState)
        {
            c.enabledState = true;
            var caps = CapabilitiesOf(c.GetType());
            // A component disabled and enabled again before the next sweep is still listed; the
            // flag stops a second entry, which would update it twice per frame.
            if (caps.update && !c.inUpdateList) { Updaters.Add(c); c.inUpdateList = true; }
            if (caps.late && !c.inLateList) { LateUpdaters.Add(c); c.inLateList = true; }
            if (!c.started) PendingStart.Add(c);
            Call(c, static x => x.OnEnable());
        }
        else if (!c.enabled && c.enabledState) Disable(c);
    }

    /// <summary>
    /// Leaves the component in the update lists and marks them dirty; RunEach skips it and sweeps
    /// it out later.
    /// </summary>
    private static void Disable(Component c)
    {
        c.enabledState = false;
        _updatersDirty = true;
        Call(c, static x => x.OnDisable());
    }

    private static (bool update, bool late) CapabilitiesOf(Type t) => Capabilities.GetOrAdd(t, static type =>
    {
        static bool Overrides(Type type, string method)
        {
            // An override is found by its declaring type, so types that leave the method alone
            // stay out of the per-frame lists. Reflection is costly, hence the cache by type.
            var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            return m is not null && m.DeclaringType != typeof(Component);
        }
        return (Overrides(type, "Update"), Overrides(type, "LateUpdate"));
    });

    private static void Call(Component c, Action<Component> step)
    {
        try { step(c); }
        catch (Exception e) { Debug.LogException(e); }
    }

    internal static void RequestDestroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.isDestroyed) return;
        // Measured in scaled time, so a timeScale of 0 holds it back. The object is not marked as
        // requested yet, so an immediate destroy can still overtake it.
        if (delay > 0) { DelayedDestroys.Add((obj, Time.time + delay)); return; }
        if (obj.destroyRequested) return;
        obj.destroyRequested = true;
        DestroyQueue.Add(obj);
    }

    /// <summary>
    /// OnDisable comes before OnDestroy, and OnDestroy is skipped if Awake never ran. isDestroyed
    /// is set last, so both callbacks run before the component counts as destroyed.
    /// </summary>
    internal static void DestroyComponentNow(Component c)
    {
        if (c.isDestroyed) return;
        if (c.enabledState) Disable(c);
        Coroutines.StopOwnedBy(c);
        Invokes.CancelOwnedBy(c);
        if (c.awoken) Call(c, static x => x.OnDestroy());
        c.isDestroyed = true;
        DeferredWake.Remove(c);
        _updatersDirty = true;
    }

    private static void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go when !go.isDestroyed:
                go.MarkDestroyedTree();
                if (go.parentObject is not null) go.parentObject.children.Remove(go);
                else Roots.Remove(go);
                go.parentObject = null;
                RectTransform.TreeChanged();
                break;
            case Component c when !c.isDestroyed:
                DestroyComponentNow(c);
                c.gameObject.RemoveComponent(c);
                break;
        }
    }

    private static void ProcessDestroys()
    {
        // Repeats because an OnDestroy may request more destruction, which is then finished in the
        // same pass.
        while (DestroyQueue.Count > 0)
        {
            var batch = DestroyQueue.ToArray();
            DestroyQueue.Clear();
            foreach (var obj in batch) DestroyNow(obj);
        }
    }

    /// <summary>Destroys every root not kept across scene loads (at once; used by scene loading).</summary>
    internal static void UnloadSceneObjects()
    {
        // Copied because DestroyNow removes from Roots. Only the root's flag is read, so children
        // share its fate.
        foreach (var root in Roots.ToArray())
            if (!root.dontDestroyOnLoad) DestroyNow(root);
        ProcessDestroys();
    }

    /// <summary>Runs one frame of <paramref name="dt"/> unscaled seconds.</summary>
    public static void Frame(float dt)
    {
        Time.Advance(dt);
        MainThread.Drain();
        VideoSystem.Update(dt);
        BeforeUpdate?.Invoke();

        if (PendingStart.Count > 0)
        {
            // Taken as a batch: a component enabled by one of these Starts waits for the next
            // frame's batch.
            var starting = PendingStart.ToArray();
            PendingStart.Clear();
            foreach (var c in starting)
            {
                // A component disabled before its Start goes back to wait. Re-enabling can list it
                // twice; the started check drops the extra entry.
                if (c.started || c.isDestroyed || !c.enabledState) { if (!c.started && !c.isDestroyed) PendingStart.Add(c); continue; }
                c.started = true;
                Call(c, static x => x.Start());
            }
        }

        RunEach(Updaters, static c => c.Update());

        // Backwards, so RemoveAt does not shift entries still to be visited. A delay of 0.5 asked
        // at time 2 falls due in the first frame at 2.5 or later.
        for (var i = DelayedDestroys.Count - 1; i >= 0; i--)
        {
            if (Time.time < DelayedDestroys[i].at) continue;
            RequestDestroy(DelayedDestroys[i].obj, 0);
            DelayedDestroys.RemoveAt(i);
        }
        Invokes.RunDue();
        Coroutines.ResumeFrame();

        RunEach(LateUpdaters, static c => c.LateUpdate());
        Coroutines.ResumeEndOfFrame();
        // After LateUpdate, so components queued for destruction still get that call, and before
        // the load, so the new scene starts without them.
        ProcessDestroys();
        SceneManager.ProcessPendingLoad();
        AfterFrame?.Invoke();
    }

    private static void RunEach(List<Component> list, Action<Component> step)
    {
        if (_updatersDirty)
        {
            // The test also writes the membership flag, keeping flag and list in step. Both lists
            // are swept because they share one dirty flag.
            Updaters.RemoveAll(static c => !(c.inUpdateList = c.enabledState && !c.isDestroyed));
            LateUpdaters.RemoveAll(static c => !(c.inLateList = c.enabledState && !c.isDestroyed));
            _updatersDirty = false;
        }
        var n = list.Count;
        // Grows at least twofold: 300 entries take 512 slots, 600 take 600.
        if (_frameBuffer.Length < n) _frameBuffer = new Component[Math.Max(n, _frameBuffer.Length * 2)];
        list.CopyTo(_frameBuffer);
        for (var i = 0; i < n; i++)
        {
            var c = _frameBuffer[i];
            // Emptied so that the reused buffer does not keep a destroyed component in memory.
            _frameBuffer[i] = null!;
            // Checked again because an earlier step in this pass may have disabled or destroyed
            // it.
            if (!c.enabledState || c.isDestroyed) continue;
            try { step(c); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>Forgets every object, routine, scene and clock value; the next frame starts from nothing.</summary>
    public static void Reset()
    {
        // Objects are only marked as destroyed here; OnDisable and OnDestroy are not called.
        foreach (var go in AllObjects().ToArray())
        {
            foreach (var c in go.components) { c.isDestroyed = true; c.enabledState = false; }
            go.isDestroyed = true;
        }
        Roots.Clear(); Updaters.Clear(); LateUpdaters.Clear(); PendingStart.Clear();
        DelayedDestroys.Clear(); DestroyQueue.Clear(); DeferredWake.Clear();
        _buildDepth = 0;
        Coroutines.Clear();
        Invokes.Clear();
        VideoSystem.CloseAll();
        MainThread.Clear();
        SceneManager.Reset();
        Time.Reset();
        Screen.Reset();
        Input.Reset();
        // Raised last, once the engine's own state is cleared. Event subscribers on this class are
        // not removed by Reset.
        Resetting?.Invoke();
    }
}
