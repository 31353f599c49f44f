/*
 * Polls the current course each frame and rewrites the label only when the details object is a
 * different instance from the last one shown.
 */
using Verbora.App.Practice;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Lesson;

/// <summary>Names the lesson on the lesson screen once its details are in ("درس ۱۲").</summary>
public sealed class LessonTitle : Component
{
    public Label? label;
    private Course.CourseDetails? _shown;

    protected override void Update()
    {
        var details = Course.instance?.course;
        if (details is null || ReferenceEquals(details, _shown) || label is null) return;
        _shown = details;
        label.text = "درس " + ToPersianDigits(details.index);
    }

    /// <summary>
    /// Shifts each ASCII digit by its distance from '0', so 12 becomes ۱۲; a minus sign passes
    /// through unchanged.
    /// </summary>
    public static string ToPersianDigits(int n) =>
        string.Concat(n.ToString(System.Globalization.CultureInfo.InvariantCulture).Select(c => c is >= '0' and <= '9' ? (char)('۰' + (c - '0')) : c));
}
