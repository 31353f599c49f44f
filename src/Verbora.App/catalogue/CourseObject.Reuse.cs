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
    // The card as made: which parts showed, their colours and texts, taken once when it wakes. Parts a
    // template leaves out stay null and are skipped.
    private (GameObject? part, bool active)[] _madeParts = [];
    private (Graphic? graphic, Color color)[] _madeColors = [];
    private (Label? label, string text)[] _madeTexts = [];
    private float _madeFill;

    private void RememberMadeLook()
    {
        _madeParts =
        [
            Shown(locked), Shown(gradeLock), Shown(gradeText?.gameObject), Shown(courseIndex?.gameObject), Shown(currentCourse),
            Shown(downloadState), Shown(downloadedState), Shown(downloadButton?.gameObject), Shown(deleteButton?.gameObject),
            Shown(playButton?.gameObject),
        ];
        _madeColors =
        [
            Painted(background), Painted(courseIndexBG), Painted(dowloadStateBG), Painted(downloadedStateBG), Painted(progressDownloadingFillImage),
        ];
        _madeTexts = [Written(courseName), Written(courseIndex), Written(gradeText), Written(durationText), Written(downloadingPercent)];
        _madeFill = progressDownloadingFillImage?.fillAmount ?? 0;
    }

    private static (GameObject?, bool) Shown(GameObject? part) => (part, part?.activeSelf ?? false);
    private static (Graphic?, Color) Painted(Graphic? graphic) => (graphic, graphic?.color ?? default);
    private static (Label?, string) Written(Label? label) => (label, label?.text ?? "");

    /// <summary>
    /// Forgets the course: stops whatever the card was doing for it (a link request, a flicker, the return from
    /// a failure word) and puts back the look it was made with. A transfer of that course goes on without it.
    /// </summary>
    internal void Unbind()
    {
        StopAllCoroutines();
        CancelInvoke();
        course = new ListCourses.Course();
        foreach (var (part, active) in _madeParts) part?.SetActive(active);
        foreach (var (graphic, color) in _madeColors)
            if (graphic is not null) graphic.color = color;
        foreach (var (label, text) in _madeTexts)
            if (label is not null) label.text = text;
        if (progressDownloadingFillImage is not null) progressDownloadingFillImage.fillAmount = _madeFill;
    }
}
