/*
 * Makes the template for one course row and the optional pieces laid over it. Build creates what a
 * fresh card needs and stores the widgets in the card's CourseObject, together with a shared Parts
 * maker. Parts then adds lock marks, download areas and buttons to a given card when asked,
 * returning them hidden. Pieces may be requested in any sequence, because Placed sorts those made
 * directly under the card by the Order array, which decides what is drawn over what.
 */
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
    private static readonly Color CurrentColor = Color.Hex("#FEF3C7");
    private static readonly Color CurrentEdge = Color.Hex("#F59E0B");
    private static readonly Color CurrentText = Color.Hex("#B45309");

    // The card's children in drawing order; a part made later goes to its place among those already there.
    private static readonly string[] Order = ["Badge", "Title", "Duration", "Current", "GradeLock", "DownloadState", "DownloadedState", "Download", "Delete", "Play"];

    /// <summary>
    /// Sharing one maker works because Parts has no fields: each method takes the card it should
    /// add to, so nothing carries over from one card to another.
    /// </summary>
    private static readonly Parts Maker = new();

    /// <summary>
    /// The path is captured by the lambda, so the cards built from one template share the same
    /// download link path.
    /// </summary>
    public static Template Template(string downloadLinkPath) => new("CourseCard", parent => Build(parent!, downloadLinkPath));

    /// <summary>
    /// What every card shows: its background, the number badge, the title and the length. The rest is made by
    /// <see cref="Parts"/> when a look first needs it.
    /// </summary>
    private static GameObject Build(RectTransform parent, string downloadLinkPath)
    {
        var card = Ui.Panel(parent, "CourseCard", Theme.Surface, Theme.CardRadius);
        card.Height(Height);
        var course = card.gameObject.AddComponent<CourseObject>();
        course.background = card;
        course.fetchdownloadlinkurl = downloadLinkPath;
        course.defaultColor = AreaColor;
        course.issueColor = IssueColor;
        course.parts = Maker;

        var badge = Ui.Panel(card.transform, "Badge", Theme.Primary);
        badge.sprite = AppArt.Circle;
        badge.raycastTarget = false;
        // The anchor and pivot are both the right middle, so the badge covers 36 to 184 units in
        // from the card's right edge. The title and length start at 210, which leaves a gap of 26;
        // a wider badge means moving both.
        badge.transform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-36, 0), new Vector2(148, 148));
        course.courseIndexBG = badge;
        var number = Ui.Text(badge.transform, "Index", "", 60, Theme.OnPrimary, TextAnchor.MiddleCenter, bold: true);
        number.transform.Stretch();
        course.courseIndex = number;

        var title = Ui.Text(card.transform, "Title", "", 46, Theme.Text, TextAnchor.MiddleRight, bold: true);
        // The pivot is the title's lower right corner, 4 above the card's middle, while the length
        // hangs by its upper right corner 4 below it. The two lines therefore keep 8 units between
        // them whatever their heights.
        title.transform.Place(new Vector2(1, 0.5f), new Vector2(1, 0), new Vector2(-210, 4), new Vector2(220, 70));
        course.courseName = title;
        var duration = Ui.Text(card.transform, "Duration", "", Theme.Small, Theme.TextMuted, TextAnchor.MiddleRight);
        duration.transform.Place(new Vector2(1, 0.5f), new Vector2(1, 1), new Vector2(-210, -4), new Vector2(220, 56));
        duration.rightToLeft = false;
        course.durationText = duration;
        return card.gameObject;
    }

    /// <summary>The card's parts that only some looks show; one maker serves every card.</summary>
    private sealed class Parts : ICourseCardParts
    {
        /// <summary>
        /// This disc goes under the number badge rather than the card, so it skips Placed and hides
        /// itself. Stretched over the badge and added after the number, it covers the number while
        /// shown.
        /// </summary>
        public GameObject Locked(CourseObject card)
        {
            var plain = Ui.Panel(card.courseIndexBG!.transform, "Locked", LockColor);
            plain.sprite = AppArt.Circle;
            plain.raycastTarget = false;
            plain.transform.Stretch();
            Ui.Text(plain.transform, "Text", "قفل", Theme.Small, Theme.OnPrimary, TextAnchor.MiddleCenter, bold: true).transform.Stretch();
            plain.gameObject.SetActive(false);
            return plain.gameObject;
        }

        public GameObject GradeLock(CourseObject card, out Label text)
        {
            var gradeLock = Ui.Panel(card.transform, "GradeLock", Theme.Field, 36);
            gradeLock.raycastTarget = false;
            // The box covers 36 to 456 from the left edge, the same ground as the play button and
            // the download area. Its earlier place in Order puts it beneath them if they are shown
            // together.
            gradeLock.transform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(420, 110));
            text = Ui.Text(gradeLock.transform, "Text", "", Theme.Small, Theme.TextMuted, TextAnchor.MiddleCenter, bold: true);
            text.transform.Stretch();
            return Placed(gradeLock.gameObject);
        }

        /// <summary>A tag over the lower edge of the number badge.</summary>
        public GameObject Current(CourseObject card)
        {
            var current = Ui.Panel(card.transform, "Current", CurrentColor, 20);
            current.raycastTarget = false;
            current.outlineWidth = 2;
            current.outlineColor = CurrentEdge;
            // The pivot is the tag's bottom centre, so its middle lies 110 from the right edge.
            // That is the badge's middle too: 36 of margin plus half of 148.
            current.transform.Place(new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(-110, 10), new Vector2(150, 44));
            Ui.Text(current.transform, "Text", "درس فعلی", 26, CurrentText, TextAnchor.MiddleCenter, bold: true).transform.Stretch();
            return Placed(current.gameObject);
        }

        /// <summary>The area that shows size, progress or a state word, with the bar's track.</summary>
        public GameObject DownloadArea(CourseObject card, out Image background, out Label percent)
        {
            var area = Ui.Panel(card.transform, "DownloadState", AreaColor, 36);
            area.raycastTarget = false;
            // The left side is a row with gaps of 14: play covers 24 to 154, this area 168 to 398,
            // and the outlined button starts at 412. Changing one width means shifting what
            // follows.
            area.transform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(168, 0), new Vector2(230, 120));
            background = area;
            // The bar has to stay the area's first child, because Fill finds it with GetChild(0).
            var bar = Ui.Panel(area.transform, "Bar", Theme.Track, 6);
            bar.raycastTarget = false;
            bar.transform.anchorMin = new Vector2(0, 0); bar.transform.anchorMax = new Vector2(1, 0);
            bar.transform.pivot = new Vector2(0.5f, 0);
            // With the anchors spread along the bottom edge, the width is relative: 230 less 48
            // gives a track of 182, 12 tall and raised 16.
            bar.transform.anchoredPosition = new Vector2(0, 16); bar.transform.sizeDelta = new Vector2(-48, 12);
            percent = Ui.Text(area.transform, "Percent", "", 32, Theme.Text, TextAnchor.MiddleCenter, bold: true);
            percent.transform.anchorMin = Vector2.Zero; percent.transform.anchorMax = Vector2.One;
            // The bottom inset of 30 keeps the text above the track, whose top edge is at 16 + 12
            // = 28.
            percent.transform.offsetMin = new Vector2(8, 30); percent.transform.offsetMax = new Vector2(-8, -6);
            percent.wrap = false;
            // Sizes, percentages and state words are English, read left to right.
            percent.rightToLeft = false;
            return Placed(area.gameObject);
        }

        /// <summary>
        /// Needs card.downloadState to hold the object made by DownloadArea; called before that is
        /// set, it fails on the null.
        /// </summary>
        public Image Fill(CourseObject card) =>
            Pictures.HorizontalFill(card.downloadState!.transform.GetChild(0), "Fill", Theme.Primary, 6);

        /// <summary>The downloaded area, in the card's colour once shown.</summary>
        public GameObject Downloaded(CourseObject card, out Image background)
        {
            var done = Ui.Panel(card.transform, "DownloadedState", AreaColor, 36);
            done.raycastTarget = false;
            // Same place and size as the area made by DownloadArea, so swapping one for the other
            // leaves the rest of the row where it is.
            done.transform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(168, 0), new Vector2(230, 120));
            Ui.Text(done.transform, "Text", "دانلود شد", Theme.Small, Theme.OnPrimary, TextAnchor.MiddleCenter, bold: true).transform.Stretch();
            background = done;
            return Placed(done.gameObject);
        }

        /// <summary>
        /// Download and Delete share one slot in the row. If both were shown they would overlap,
        /// with Delete on top because it comes later in Order.
        /// </summary>
        public Button Download(CourseObject card) => OutlinedButton(card, "Download", "دانلود", Theme.Primary, card.DownloadCourse);

        public Button Delete(CourseObject card) => OutlinedButton(card, "Delete", "حذف", Theme.Error, card.DeleteCourse);

        public Button Play(CourseObject card)
        {
            var play = Ui.Button(card.transform, "Play", "پخش", Theme.Primary, Theme.OnPrimary, card.PlayCourse, 40);
            play.transform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(130, 120));
            Placed(play.gameObject);
            return play;
        }

        private static Button OutlinedButton(CourseObject card, string name, string text, Color color, Action onClick)
        {
            var button = Ui.Button(card.transform, name, text, Theme.Surface, color, onClick, 36);
            button.transform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(412, 0), new Vector2(130, 120));
            // The outline is drawn by the button's own background, so this cast relies on the
            // target graphic being an Image and throws otherwise.
            var outline = (Image)button.targetGraphic!;
            outline.outlineWidth = 3;
            outline.outlineColor = color;
            // The label is looked up before Placed hides the button, as this lookup does not ask
            // for inactive objects.
            button.GetComponentInChildren<Label>()!.fontSize = Theme.Small;
            Placed(button.gameObject);
            return button;
        }

        /// <summary>Puts a part made under the card at its place in <see cref="Order"/>, hidden.</summary>
        private static GameObject Placed(GameObject part)
        {
            var card = part.transform.parent!;
            // The rank is the name's position in Order, so a part's object name and its entry
            // there must match. An unlisted name ranks -1 and goes to the very bottom, under the
            // other parts.
            var rank = Array.IndexOf(Order, part.name);
            var index = 0;
            for (var i = 0; i < card.childCount; i++)
            {
                var sibling = card.GetChild(i).gameObject;
                // The index ends just after the last sibling of lower rank. For example, with
                // Badge, Title, Duration and Play present, a new Download (rank 7) passes the
                // first three, stops short of Play (rank 9) and gets index 3. Skipping the part
                // itself and counting positions this way relies on the part having just been added
                // as the last child.
                if (sibling != part && Array.IndexOf(Order, sibling.name) < rank) index = i + 1;
            }
            part.transform.SetSiblingIndex(index);
            part.SetActive(false);
            return part;
        }
    }
}
