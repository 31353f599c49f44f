using Verbora.Engine;

namespace Verbora.App.Account;

/// <summary>The roots of a scene that the scene tracker shows or hides on load.</summary>
public sealed class SceneRefrences : Component
{
    public static SceneRefrences? instance;

    /// <summary>The scene's main root.</summary>
    public GameObject? main;

    /// <summary>The home scene's catalogue root.</summary>
    public GameObject? courses;

    protected override void Awake() => instance = this;
}
