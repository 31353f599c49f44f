/*
 * Builds the initially hidden answer area for picking a sentence: one option column stretched over
 * the whole area, with column and area object both stored on the quiz engine.
 */
using Verbora.Engine;

namespace Verbora.App.Scenes.QA;

/// <summary>Choose sentence: one column of sentences, one of them right.</summary>
public static class ChooseSentenceScreen
{
    public static void Build(RectTransform canvas, Practice.QA engine)
    {
        var area = AnswerArea.Build(canvas, "ChooseSentence");
        var column = OptionButtons.Column(area, "Sentences", engine);
        column.Stretch();
        engine.sentencesContainer = column;
        engine.chooseSentenceParent = area.gameObject;
        area.gameObject.SetActive(false);
    }
}
