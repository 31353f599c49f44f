using Verbora.App.Shell;
using Verbora.Engine;

namespace Verbora.App.Account;

/// <summary>Remembers the run's authorization and picks which root of each newly loaded scene shows.</summary>
public sealed class SceneTracker : RunWideSingleton<SceneTracker>
{
    public static SceneTracker? instance => Current;

    public string? PreviousScene;
    public string? CurrentScene;
    public bool isAuthurized;

    protected override void OnClaimed() => SceneManager.sceneLoaded += OnSceneLoaded;

    protected override void OnDestroy()
    {
        if (!isDuplicate) SceneManager.sceneLoaded -= OnSceneLoaded;
    }

    public bool IsAuthurized() => isAuthurized;

    public void Set(bool value) => isAuthurized = value;

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        PreviousScene = CurrentScene;
        CurrentScene = scene.name;
        var refs = SceneRefrences.instance;
        if (!Exists(refs)) return;
        refs!.main?.SetActive(false);
        if (PreviousScene == SceneNames.Course && CurrentScene == SceneNames.Menu)
        {
            // The catalogue is a section over the home: the home stays under it, with its bottom bar.
            if (isAuthurized) refs.main?.SetActive(true);
            refs.courses?.SetActive(true);
        }
        else if (isAuthurized && refs.main is not null) refs.main.SetActive(true);
    }
}
