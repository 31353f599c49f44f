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
    // The card as made: which parts showed, their colours and texts, taken once when it wakes.
    private (GameObject part, bool active)[] _madeParts = [];
    private (Graphic graphic, Color color)[] _madeColors = [];
    private (Label label, string text)[] _madeTexts = [];
    private float _madeFill;

    private void RememberMadeLook()
    {
        var parts = new List<(GameObject, bool)>();
        foreach (var part in new[] { locked, gradeLock, gradeText?.gameObject, courseIndex?.gameObject, currentCourse, downloadState,
                     downloadedState, downloadButton?.gameObject, deleteButton?.gameObject, playButton?.gameObject })
            if (part is not null) parts.Add((part, part.activeSelf));
        _madeParts = parts.ToArray();

        var colors = new List<(Graphic, Color)>();
        foreach (var graphic in new Graphic?[] { background, courseIndexBG, dowloadStateBG, downloadedStateBG, progressDownloadingFillImage })
            if (graphic is not null) colors.Add((graphic, graphic.color));
        _madeColors = colors.ToArray();

        var texts = new List<(Label, string)>();
        foreach (var label in new[] { courseName, courseIndex, gradeText, durationText, downloadingPercent })
            if (label is not null) texts.Add((label, label.text));
        _madeTexts = texts.ToArray();
        _madeFill = progressDownloadingFillImage?.fillAmount ?? 0;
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
        if (progressDownloadingFillImage is not null) progressDownloadingFillImage.fillAmount = _madeFill;
    }
}
