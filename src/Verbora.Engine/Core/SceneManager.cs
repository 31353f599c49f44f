namespace Verbora.Engine;

public readonly record struct Scene(string name)
{
    public bool IsValid() => !string.IsNullOrEmpty(name);
}

public enum LoadSceneMode { Single = 0, Additive = 1 }

/// <summary>
/// Scenes by name. Loading is done at the end of the frame: every object not kept across loads is destroyed,
/// the scene's builder runs, then <see cref="sceneLoaded"/> is raised with the new objects in place.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action> Builders = new();
    private static string? _pending;
    private static Scene _active;

    public static event Action<Scene, LoadSceneMode>? sceneLoaded;

    /// <summary>
    /// Raised with the scene being left when a load is performed, before its objects are destroyed: the last
    /// moment to move an object worth keeping under a root kept across loads.
    /// </summary>
    public static event Action<Scene>? sceneUnloading;

    public static void RegisterScene(string name, Action builder) => Builders[name] = builder;

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    public static Scene GetActiveScene() => _active;

    /// <summary>True between LoadScene and the end of the frame that performs it.</summary>
    public static bool isLoading => _pending is not null;

    public static void LoadScene(string name)
    {
        if (!Builders.ContainsKey(name)) throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        _pending = name;
    }

    /// <summary>Performs a requested load; called by the frame loop after destruction.</summary>
    internal static void ProcessPendingLoad()
    {
        if (_pending is null) return;
        var name = _pending;
        _pending = null;
        if (sceneUnloading is { } leaving)
            foreach (var h in leaving.GetInvocationList().Cast<Action<Scene>>())
            {
                try { h(_active); }
                catch (Exception e) { Debug.LogException(e); }
            }
        World.UnloadSceneObjects();
        _active = new Scene(name);
        using (World.Building()) Builders[name]();
        var handlers = sceneLoaded;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList().Cast<Action<Scene, LoadSceneMode>>())
        {
            try { h(_active, LoadSceneMode.Single); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    internal static void Reset()
    {
        Builders.Clear();
        _pending = null;
        _active = default;
        sceneLoaded = null;
        sceneUnloading = null;
    }
}
