/*
 * Builds the hidden area for pairing words: two option columns side by side, each stored on the
 * engine as its own container. Both come from OptionButtons.Column, which sets the engine's button
 * template only if none is set yet, so the columns share one template.
 */
using System.Numerics;
using Verbora.App.UI;
using Verbora.Engine;

namespace Verbora.App.Scenes.QA;

/// <summary>Match words: the left words in the left column, their partners in the right one.</summary>
public static class MatchWordsScreen
{
    public static void Build(RectTransform canvas, Practice.QA engine)
    {
        var area = AnswerArea.Build(canvas, "MatchWords");
        var gap = 40f;
        var left = OptionButtons.Column(area, "LeftWords", engine);
        left.anchorMin = new Vector2(0, 0); left.anchorMax = new Vector2(0.5f, 1);
        // Each column gives up half the gap at the centre line, 20 units, so the two stay 40 apart
        // at any canvas width.
        left.offsetMin = Vector2.Zero; left.offsetMax = new Vector2(-gap / 2, 0);
        var right = OptionButtons.Column(area, "RightWords", engine);
        right.anchorMin = new Vector2(0.5f, 0); right.anchorMax = new Vector2(1, 1);
        right.offsetMin = new Vector2(gap / 2, 0); right.offsetMax = Vector2.Zero;
        engine.leftWordsContainer = left;
        engine.rightWordsContainer = right;
        engine.matchWordsParent = area.gameObject;
        area.gameObject.SetActive(false);
    }
}
