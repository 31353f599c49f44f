using System.Numerics;
using Verbora.App.Home;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Practice;

/// <summary>
/// A word box of a make-sentence question. A tap moves it to the end of the other area; on a desktop it can
/// also be dragged: dropped on the answer area it goes where it was let go, dropped on the options area it goes
/// back, dropped anywhere else it returns to its place.
/// </summary>
public sealed class ABox : Component, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum State { Option = 0, Answer = 1 }

    public string? word;
    public State state;
    public Label? label;
    public Image? bg;
    public Color bgCorrect, fcCorrect, bgWrong, fcWrong;

    /// <summary>The box follows the pointer; its area lays the other boxes out without it.</summary>
    public bool dragging { get; private set; }

    public const long TapVibrationMs = 38;

    private Vector2 _grab;

    public void SetWord(string _word)
    {
        word = _word;
        if (label is null) return;
        label.text = _word;
        label.rightToLeft = TextDirection.IsRightToLeft(_word);
    }

    public void TrueState()
    {
        if (label is not null) label.color = fcCorrect;
        if (bg is not null) bg.color = bgCorrect;
    }

    public void FalseState()
    {
        if (label is not null) label.color = fcWrong;
        if (bg is not null) bg.color = bgWrong;
    }

    /// <summary>The box was tapped: it moves to the end of the other area unless the question was judged.</summary>
    public void Action()
    {
        Haptics.Vibrate(TapVibrationMs);
        if (QA.instance is not { } qa || qa.answered) return;
        if (state == State.Answer) qa.PutOptionWord(word ?? "");
        else qa.PutAnswerWord(word ?? "");
        Leave();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!eventData.dragging) Action();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (QA.instance is not { answered: false }) return;
        dragging = true;
        _grab = transform.position - eventData.canvasPosition;
        transform.SetAsLastSibling(); // drawn over its neighbours while it moves
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (dragging) transform.position = eventData.canvasPosition + _grab;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!dragging) return;
        dragging = false;
        if (QA.instance is not { answered: false } qa) return;
        var point = eventData.canvasPosition;
        if (qa.answerWrapLayout is { } answers && answers.Contains(point))
        {
            var at = answers.InsertIndexAt(point);
            if (state == State.Answer) transform.SetSiblingIndex(at);
            else
            {
                qa.PutAnswerWord(word ?? "", at);
                Leave();
            }
        }
        else if (state == State.Answer && qa.optionsLayout is { } options && options.Contains(point))
        {
            qa.PutOptionWord(word ?? "");
            Leave();
        }
        // Dropped elsewhere: the area lays it out in its place again next frame.
    }

    private void Leave()
    {
        gameObject.SetActive(false);
        Destroy(gameObject);
    }
}
