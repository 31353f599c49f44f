/*
 * Builds the catalogue section and wires its controls to ListCourses, the component on the
 * section's root that receives the list, the tabs and the search controls. Build creates the
 * scrolling list and that component first, since the tabs and controls are then stored in its
 * fields and several buttons call its methods. The tab row, the control row and the list are
 * stacked by constants measured down from the top of the section's body. The range panel opens
 * over the list and is filled from a template held by SearchFilter. The section is returned
 * hidden, and the caller decides when it shows.
 */
using System.Numerics;
using Verbora.App.Catalogue;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Scenes.Menu;

/// <summary>
/// The catalogue section over the home: tabs, the search and range filter row, and the scrolling list of course
/// cards. It stops above the home's bottom bar, which stays visible and working while the catalogue shows.
/// </summary>
public static class CatalogueScreen
{
    /// <summary>Height of the home's bottom bar, left free under the section.</summary>
    public const float BarHeight = 150;

    /// <summary>
    /// Each top is the one above plus a row and a gap of 24: the tabs start at 36, the controls at
    /// 36 + 120 + 24 = 180, and the list at 180 + 120 + 24 = 324. Changing one value moves
    /// everything below it.
    /// </summary>
    private const float TabsTop = 36;
    private const float RowHeight = 120;
    private const float ControlsTop = TabsTop + RowHeight + 24;
    private const float ListTop = ControlsTop + RowHeight + 24;

    /// <summary>Colours of the course-number badges, in the order the cards take them.</summary>
    public static readonly Color[] Palette =
    [
        Color.Hex("#6366F1"), Color.Hex("#0EA5E9"), Color.Hex("#10B981"), Color.Hex("#F59E0B"),
        Color.Hex("#EF4444"), Color.Hex("#EC4899"), Color.Hex("#8B5CF6"), Color.Hex("#14B8A6"),
    ];

    /// <summary>Builds the section (hidden) under <paramref name="canvas"/> and returns its root.</summary>
    public static GameObject Build(RectTransform canvas)
    {
        // The transfers live on an object of their own, so hiding the catalogue never stops one.
        new GameObject("DownloadManager").AddComponent<DownloadManager>();

        // Raising the lower edge by BarHeight is what leaves the home's bar uncovered.
        var panel = Section.Build(canvas, "Courses", "درس‌ها", out var body);
        panel.transform.offsetMin = new Vector2(0, BarHeight);

        var list = CardList.Build(body, ListTop, out var content);
        // The same scroll view and content are each given under two names, so a replacement list
        // must be set in both places.
        var catalogue = panel.AddComponent<ListCourses>(c =>
        {
            c.fetch_courses = AppConfig.CourseListPath;
            c.colors = Palette;
            c.flickerColor = Color.Hex("#FDE68A");
            c.cardTemplate = CourseCard.Template(AppConfig.DownloadLinkPath);
            c.cardParent = content;
            c.coursesScrollRect = list;
            c.scrollRect = list;
            c.content = content;
        });
        // These come after the component because they fill its remaining fields, and the search
        // and last-played buttons bind to its methods.
        catalogue.courseTabs = BuildTabs(body);
        BuildControls(body, catalogue, list);
        panel.AddComponent<CatalogueKeys>().list = list;
        panel.SetActive(false);
        // The section is built after the first screen is up; what its first list build runs is compiled meanwhile.
        CardCodePreparation.Start(CardCodePreparation.ListBuildTypes(typeof(CourseCard)));
        return panel;
    }

    /// <summary>
    /// Builds the two tabs as halves of one row, the full lessons on the right and the summaries on
    /// the left, for right-to-left reading.
    /// </summary>
    private static CourseTabs BuildTabs(RectTransform body)
    {
        var row = Ui.Panel(body, "Tabs", Theme.Track, 40);
        row.transform.TopBand(TabsTop, RowHeight, Theme.CardMargin);
        // Made before the buttons, whose click actions call it. Its colours match the ones the
        // buttons start with: Full is painted as the active tab and Summary as the inactive one,
        // so keep the two sets in step.
        var tabs = row.gameObject.AddComponent<CourseTabs>(t =>
        {
            t.activeColor = Theme.OnPrimary;
            t.deactiveColor = Theme.TextMuted;
            t.filled = Theme.Primary;
            t.transparent = Color.clear;
        });
        // The insets leave 8 around the outside of the row and 6 + 6 = 12 between the two halves.
        var full = Ui.Button(row.transform, "Full", "درس‌های کامل", Theme.Primary, Theme.OnPrimary, () => tabs.ActiveFullType(false), 34);
        full.transform.anchorMin = new Vector2(0.5f, 0); full.transform.anchorMax = Vector2.One;
        full.transform.offsetMin = new Vector2(6, 8); full.transform.offsetMax = new Vector2(-8, -8);
        var summary = Ui.Button(row.transform, "Summary", "جمع‌بندی‌ها", Color.clear, Theme.TextMuted, tabs.ActiveSummeryType, 34);
        summary.transform.anchorMin = Vector2.Zero; summary.transform.anchorMax = new Vector2(0.5f, 1);
        summary.transform.offsetMin = new Vector2(8, 8); summary.transform.offsetMax = new Vector2(-6, -8);
        // The casts throw if a button's target graphic is ever something other than an Image.
        tabs.fullBg = (Image)full.targetGraphic!;
        tabs.summeryBg = (Image)summary.targetGraphic!;
        tabs.fullTitle = full.GetComponentInChildren<Label>();
        tabs.summeryTitle = summary.GetComponentInChildren<Label>();
        return tabs;
    }

    /// <summary>Search by number (Enter or the button), the range filter with its panel, and the last played jump.</summary>
    private static void BuildControls(RectTransform body, ListCourses catalogue, ScrollRect list)
    {
        // The columns are fractions of the row. At a width of 1000, last played takes 0 to 260,
        // the filter 280 to 530, and the search 550 to 1000, where the button covers 550 to 686
        // and the field starts at 700.
        var row = Ui.Node(body, "Controls");
        row.transform.TopBand(ControlsTop, RowHeight, Theme.CardMargin);

        var search = Ui.Field(row.transform, "Search", "شماره‌ی درس", InputField.ContentType.IntegerNumber, characterLimit: 4);
        search.transform.anchorMin = new Vector2(0.55f, 0); search.transform.anchorMax = Vector2.One;
        search.transform.offsetMin = new Vector2(150, 0); search.transform.offsetMax = Vector2.Zero;
        // The submitted text is ignored, because SearchCourse takes no argument; the field itself
        // is handed over as searchCourse on the next line.
        search.onSubmit.AddListener(_ => catalogue.SearchCourse());
        catalogue.searchCourse = search;
        var go = Ui.Button(row.transform, "SearchButton", "جستجو", Theme.Primary, Theme.OnPrimary, catalogue.SearchCourse, Theme.Radius * 0.6f);
        // Both anchors sit at 0.55, so the width comes from sizeDelta alone, while the height
        // follows the row. The left pivot makes the button grow to the right, towards the field,
        // whose inset of 150 leaves a gap of 14 after these 136.
        go.transform.anchorMin = new Vector2(0.55f, 0); go.transform.anchorMax = new Vector2(0.55f, 1);
        go.transform.pivot = new Vector2(0, 0.5f);
        go.transform.anchoredPosition = new Vector2(0, 0); go.transform.sizeDelta = new Vector2(136, 0);
        go.GetComponentInChildren<Label>()!.fontSize = Theme.Small;

        // Built before the filter button, whose click action toggles this panel.
        var filterPanel = BuildFilterPanel(body);
        var filter = Ui.Button(row.transform, "Filter", "", Theme.Surface, Theme.Primary, () => filterPanel.SetActive(!filterPanel.activeSelf), Theme.Radius * 0.6f);
        filter.transform.anchorMin = new Vector2(0.28f, 0); filter.transform.anchorMax = new Vector2(0.53f, 1);
        filter.transform.offsetMin = Vector2.Zero; filter.transform.offsetMax = Vector2.Zero;
        catalogue.filterRange = filter.GetComponentInChildren<Label>();
        catalogue.filterRange!.text = "فیلتر";
        // The button starts hidden, and ListCourses holds it through this field. The label with
        // the filter text is kept separately as filterRange.
        catalogue.filters = filter.gameObject;
        filter.gameObject.SetActive(false);

        var last = Ui.Button(row.transform, "LastPlayed", "آخرین درس", Theme.Surface, Theme.Primary, catalogue.GoToLastPlayedCourse, Theme.Radius * 0.6f);
        last.transform.anchorMin = Vector2.Zero; last.transform.anchorMax = new Vector2(0.26f, 1);
        last.transform.offsetMin = Vector2.Zero; last.transform.offsetMax = Vector2.Zero;
        last.GetComponentInChildren<Label>()!.fontSize = Theme.Small;
        catalogue.last_played_course = last;
        // The panel overlaps the list, so it must come last among the body's children to be drawn
        // over the cards. It gets ClosesOnBack with no close action of its own.
        filterPanel.transform.SetAsLastSibling();
        filterPanel.AddComponent<Shell.ClosesOnBack>();
    }

    /// <summary>The range panel under the controls: the chosen range, and one button per 20 course numbers.</summary>
    private static GameObject BuildFilterPanel(RectTransform body)
    {
        var panel = Ui.Panel(body, "FilterPanel", Theme.Surface, Theme.CardRadius);
        // The controls end at 180 + 120 = 300, so a top of 312 leaves a gap of 12. The panel
        // reaches down to 642, over the first part of the list.
        panel.transform.TopBand(ListTop - 12, 330, Theme.CardMargin);
        panel.outlineWidth = 3;
        panel.outlineColor = Theme.Track;
        var filter = panel.gameObject.AddComponent<SearchFilter>();
        var heading = Ui.Text(panel.transform, "Heading", "بازه‌ی شماره‌ی درس‌ها", Theme.Small, Theme.TextMuted);
        heading.transform.TopBand(20, 60, 40);
        // Shares the heading's band, aligned to the left so that both read as one line.
        var current = Ui.Text(panel.transform, "CurrentRange", "خالی", Theme.Small, Theme.Primary, TextAnchor.MiddleLeft, bold: true);
        current.transform.TopBand(20, 60, 40);
        filter.currentRange = current;
        var arrow = Ui.Text(panel.transform, "UpArrow", "▲", Theme.Small, Theme.Primary, TextAnchor.MiddleCenter);
        arrow.transform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(80, 60));
        arrow.gameObject.SetActive(false);
        filter.upArrow = arrow.gameObject;

        var grid = Ui.Node(panel.transform, "Ranges");
        grid.transform.anchorMin = Vector2.Zero; grid.transform.anchorMax = Vector2.One;
        // The top inset of 100 clears the heading, which ends at 80. Of the panel's 330, this
        // leaves 206 for the grid: two rows need 90 + 18 + 90 = 198 and fit, while a third would
        // need 306. More ranges than two rows hold call for a taller panel.
        grid.transform.offsetMin = new Vector2(32, 24); grid.transform.offsetMax = new Vector2(-32, -100);
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(220, 90);
        layout.spacing = new Vector2(18, 18);
        // The first range goes to the upper right corner, to suit right-to-left reading.
        layout.startCorner = GridLayoutGroup.Corner.UpperRight;
        filter.parent = grid.transform;
        // Runs for each range button made from the template, so each gets its own background,
        // label and FilterObject. The background and text start in the same colours as the
        // unselected state given below. The label is empty here, so whoever creates the button has
        // to set its text.
        filter.rangePref = new Template("RangeButton", parent =>
        {
            var bg = Ui.Panel(parent!, "Range", Theme.Field, 30);
            var label = Ui.Text(bg.transform, "Text", "", Theme.Small, Theme.Text, TextAnchor.MiddleCenter, bold: true);
            label.transform.Stretch();
            var button = bg.gameObject.AddComponent<FilterObject>(f =>
            {
                f.bg = bg;
                f.text = label;
                f.fnSelected = Theme.OnPrimary;
                f.fnNotSelected = Theme.Text;
                f.bgSelectedColor = Theme.Primary;
                f.bgNotSelectedColor = Theme.Field;
            });
            // Wired after the component exists, since a press calls its Select method.
            Ui.Pressable(bg, button.Select);
            return bg.gameObject;
        });
        // Starts closed; the filter button in the control row opens and closes it.
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }
}
