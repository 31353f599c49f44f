using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Catalogue;

/// <summary>
/// Reuse of a card for another course: the catalogue keeps its cards between list builds instead of making 200
/// new ones each time (which filled the heap and brought collections into build frames), so a card must be able
/// to return to the look it had when it was made, with nothing of its previous course left running.
/// </summary>
public sealed partial class CourseObject
{
    // The card as made: which parts showed, their colours and texts, taken when it wakes and, for a part made
    // later, when that part is made. Parts a template leaves out stay null and are skipped.
    private readonly List<(GameObject part, bool active)> _madeParts = new(12);
    private readonly List<(Graphic graphic, Color color)> _madeColors = new(6);
    private readonly List<(Label label, string text)> _madeTexts = new(6);
    private float _madeFill;

    private void RememberMadeLook()
    {
        _madeParts.Clear();
        _madeColors.Clear();
        _madeTexts.Clear();
        foreach (var part in (ReadOnlySpan<GameObject?>)[_locked, _gradeLock, _gradeText?.gameObject, courseIndex?.gameObject, _currentCourse,
                     _downloadState, _downloadedState, _downloadButton?.gameObject, _deleteButton?.gameObject, _playButton?.gameObject])
            RememberPart(part);
        foreach (var graphic in (ReadOnlySpan<Graphic?>)[background, courseIndexBG, _downloadStateBG, _downloadedStateBG])
            RememberColor(graphic);
        RememberFill(_fill);
        foreach (var label in (ReadOnlySpan<Label?>)[courseName, courseIndex, _gradeText, durationText, _downloadingPercent])
            RememberText(label);
    }

    private void RememberPart(GameObject? part)
    {
        if (part is not null) _madeParts.Add((part, part.activeSelf));
    }

    private void RememberColor(Graphic? graphic)
    {
        if (graphic is not null) _madeColors.Add((graphic, graphic.color));
    }

    private void RememberText(Label? label)
    {
        if (label is not null) _madeTexts.Add((label, label.text));
    }

    private void RememberFill(Image? fill)
    {
        if (fill is null) return;
        RememberColor(fill);
        _madeFill = fill.fillAmount;
    }

    /// <summary>
    /// Forgets the course: stops whatever the card was doing for it (a link request, a flicker, the return from
    /// a failure word) and puts back the look it was made with. A transfer of that course goes on without it.
    /// </summary>
    internal void Unbind()
    {
        StopAllCoroutines();
        CancelInvoke();
        course = new ListCourses.Course();
        foreach (var (part, active) in _madeParts) part.SetActive(active);
        foreach (var (graphic, color) in _madeColors) graphic.color = color;
        foreach (var (label, text) in _madeTexts) label.text = text;
        if (_fill is not null) _fill.fillAmount = _madeFill;
    }
}
