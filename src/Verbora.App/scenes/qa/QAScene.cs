namespace Verbora.App.Scenes.QA;

/// <summary>The "QA" scene (the practice); its screens come with the practice, until then a placeholder.</summary>
public static class QAScene
{
    public static void Build() => PlaceholderScene.Build("تمرین");
}
