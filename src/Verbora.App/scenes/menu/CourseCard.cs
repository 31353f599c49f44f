using System.Numerics;
using Verbora.App.Catalogue;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Scenes.Menu;

/// <summary>
/// The course card template: the number badge on the right (Persian reads from the right), the title and length
/// beside it, and on the left the play button and the download area with its size, percentage or state word.
/// </summary>
public static class CourseCard
{
    public const float Height = 220;

    private static readonly Color AreaColor = Color.Hex("#EEF0F7");
    private static readonly Color IssueColor = Color.Hex("#FECACA");
    private static readonly Color LockColor = Color.Hex("#9CA3AF");

    public static Template Template(string downloadLinkPath) => new("CourseCard", parent => Build(parent!, downloadLinkPath));

    private static GameObject Build(RectTransform parent, string downloadLinkPath)
    {
        var card = Ui.Panel(parent, "CourseCard", Theme.Surface, Theme.CardRadius);
        card.Height(Height);
        var course = card.gameObject.AddComponent<CourseObject>();
        course.background = card;
        course.fetchdownloadlinkurl = downloadLinkPath;
        course.defaultColor = AreaColor;
        course.issueColor = IssueColor;

        BuildBadge(card.transform, course);
        BuildTitle(card.transform, course);
        BuildDownloadArea(card.transform, course);

        var play = Ui.Button(card.transform, "Play", "پخش", Theme.Primary, Theme.OnPrimary, course.PlayCourse, 40);
        play.transform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(130, 120));
        course.playButton = play;
        return card.gameObject;
    }

    private static void BuildBadge(RectTransform card, CourseObject course)
    {
        var badge = Ui.Panel(card, "Badge", Theme.Primary);
        badge.sprite = AppArt.Circle;
        badge.raycastTarget = false;
        badge.transform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-36, 0), new Vector2(148, 148));
        course.courseIndexBG = badge;
        var number = Ui.Text(badge.transform, "Index", "", 60, Theme.OnPrimary, TextAnchor.MiddleCenter, bold: true);
        number.transform.Stretch();
        course.courseIndex = number;

        var plain = Ui.Panel(badge.transform, "Locked", LockColor);
        plain.sprite = AppArt.Circle;
        plain.raycastTarget = false;
        plain.transform.Stretch();
        Ui.Text(plain.transform, "Text", "قفل", Theme.Small, Theme.OnPrimary, TextAnchor.MiddleCenter, bold: true).transform.Stretch();
        plain.gameObject.SetActive(false);
        course.locked = plain.gameObject;
    }

    private static void BuildTitle(RectTransform card, CourseObject course)
    {
        var title = Ui.Text(card, "Title", "", 46, Theme.Text, TextAnchor.MiddleRight, bold: true);
        title.transform.Place(new Vector2(1, 0.5f), new Vector2(1, 0), new Vector2(-210, 4), new Vector2(220, 70));
        course.courseName = title;
        var duration = Ui.Text(card, "Duration", "", Theme.Small, Theme.TextMuted, TextAnchor.MiddleRight);
        duration.transform.Place(new Vector2(1, 0.5f), new Vector2(1, 1), new Vector2(-210, -4), new Vector2(220, 56));
        duration.rightToLeft = false;
        course.durationText = duration;

        // A tag over the lower edge of the number badge.
        var current = Ui.Panel(card, "Current", Color.Hex("#FEF3C7"), 20);
        current.raycastTarget = false;
        current.outlineWidth = 2;
        current.outlineColor = Color.Hex("#F59E0B");
        current.transform.Place(new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(-110, 10), new Vector2(150, 44));
        Ui.Text(current.transform, "Text", "درس فعلی", 26, Color.Hex("#B45309"), TextAnchor.MiddleCenter, bold: true).transform.Stretch();
        current.gameObject.SetActive(false);
        course.currentCourse = current.gameObject;

        var gradeLock = Ui.Panel(card, "GradeLock", Theme.Field, 36);
        gradeLock.raycastTarget = false;
        gradeLock.transform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(420, 110));
        var gradeText = Ui.Text(gradeLock.transform, "Text", "", Theme.Small, Theme.TextMuted, TextAnchor.MiddleCenter, bold: true);
        gradeText.transform.Stretch();
        gradeLock.gameObject.SetActive(false);
        course.gradeLock = gradeLock.gameObject;
        course.gradeText = gradeText;
    }

    /// <summary>The area that shows size, progress or a state word with the download or delete button, and the
    /// downloaded area in the card's colour; both hidden until set-up picks a look.</summary>
    private static void BuildDownloadArea(RectTransform card, CourseObject course)
    {
        var area = Ui.Panel(card, "DownloadState", AreaColor, 36);
        area.raycastTarget = false;
        area.transform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(168, 0), new Vector2(230, 120));
        course.downloadState = area.gameObject;
        course.dowloadStateBG = area;
        var bar = Ui.Panel(area.transform, "Bar", Theme.Track, 6);
        bar.raycastTarget = false;
        bar.transform.anchorMin = new Vector2(0, 0); bar.transform.anchorMax = new Vector2(1, 0);
        bar.transform.pivot = new Vector2(0.5f, 0);
        bar.transform.anchoredPosition = new Vector2(0, 16); bar.transform.sizeDelta = new Vector2(-48, 12);
        course.progressDownloadingFillImage = Pictures.HorizontalFill(bar.transform, "Fill", Theme.Primary, 6);
        var percent = Ui.Text(area.transform, "Percent", "", 32, Theme.Text, TextAnchor.MiddleCenter, bold: true);
        percent.transform.anchorMin = Vector2.Zero; percent.transform.anchorMax = Vector2.One;
        percent.transform.offsetMin = new Vector2(8, 30); percent.transform.offsetMax = new Vector2(-8, -6);
        percent.wrap = false;
        // Sizes, percentages and state words are English, read left to right.
        percent.rightToLeft = false;
        course.downloadingPercent = percent;
        area.gameObject.SetActive(false);

        var done = Ui.Panel(card, "DownloadedState", AreaColor, 36);
        done.raycastTarget = false;
        done.transform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(168, 0), new Vector2(230, 120));
        Ui.Text(done.transform, "Text", "دانلود شد", Theme.Small, Theme.OnPrimary, TextAnchor.MiddleCenter, bold: true).transform.Stretch();
        done.gameObject.SetActive(false);
        course.downloadedState = done.gameObject;
        course.downloadedStateBG = done;

        var download = Ui.Button(card, "Download", "دانلود", Theme.Surface, Theme.Primary, course.DownloadCourse, 36);
        download.transform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(412, 0), new Vector2(130, 120));
        ((Image)download.targetGraphic!).outlineWidth = 3;
        ((Image)download.targetGraphic!).outlineColor = Theme.Primary;
        download.GetComponentInChildren<Label>()!.fontSize = Theme.Small;
        download.gameObject.SetActive(false);
        course.downloadButton = download;

        var delete = Ui.Button(card, "Delete", "حذف", Theme.Surface, Theme.Error, course.DeleteCourse, 36);
        delete.transform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(412, 0), new Vector2(130, 120));
        ((Image)delete.targetGraphic!).outlineWidth = 3;
        ((Image)delete.targetGraphic!).outlineColor = Theme.Error;
        delete.GetComponentInChildren<Label>()!.fontSize = Theme.Small;
        delete.gameObject.SetActive(false);
        course.deleteButton = delete;
    }
}
