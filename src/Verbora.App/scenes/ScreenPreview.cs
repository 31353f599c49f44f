using Verbora.App.Account;
using Verbora.App.Shell;
using Verbora.Engine;

namespace Verbora.App.Scenes;

/// <summary>
/// Opens one <see cref="NamedScreen"/> as soon as the learner is authorized: loads its scene when it is another
/// one, then shows the screen, once. Lives for the whole run.
/// </summary>
public sealed class ScreenPreview : RunWideSingleton<ScreenPreview>
{
    public NamedScreen? target;

    private bool _sceneAsked, _opened;

    protected override void Update()
    {
        if (_opened || target is null || SceneTracker.instance is not { isAuthurized: true }) return;
        if (SceneManager.GetActiveScene().name != target.Scene)
        {
            if (!_sceneAsked) SceneManager.LoadScene(target.Scene);
            _sceneAsked = true;
            return;
        }
        _opened = true;
        // The screen may be one the scene builds after its first frame.
        LaterParts.instance?.BuildAll();
        target.Open?.Invoke();
        Debug.Log($"Screen preview: {target.Scene} opened{(target.Open is null ? "" : " on its named screen")}.");
    }
}
