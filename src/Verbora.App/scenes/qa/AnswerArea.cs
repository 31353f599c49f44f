using System.Numerics;
using Verbora.App.UI;
using Verbora.Engine;

namespace Verbora.App.Scenes.QA;

/// <summary>The band between the question card and the result panel where each kind lays out its answers.</summary>
public static class AnswerArea
{
    public const float Top = QuestionScreen.CardTop + QuestionScreen.CardHeight + 40;

    public static RectTransform Build(RectTransform canvas, string name)
    {
        var area = Ui.Node(canvas, name);
        area.transform.anchorMin = Vector2.Zero;
        area.transform.anchorMax = Vector2.One;
        area.transform.offsetMin = new Vector2(Theme.CardMargin, ResultsScreen.Height + 30);
        area.transform.offsetMax = new Vector2(-Theme.CardMargin, -Top);
        return area.transform;
    }
}
