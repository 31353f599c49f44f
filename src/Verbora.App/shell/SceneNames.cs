namespace Verbora.App.Shell;

/// <summary>The names the app's scenes are registered and loaded by.</summary>
public static class SceneNames
{
    /// <summary>Sign-in, home, catalogue, settings and the screens beside them.</summary>
    public const string Menu = "Menu";

    /// <summary>The video lesson.</summary>
    public const string Course = "Course";

    /// <summary>The practice.</summary>
    public const string QA = "QA";
}
