using System.Numerics;
using Verbora.App.Home;
using Verbora.App.Shell;
using Verbora.App.UI;
using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Scenes.Menu;

/// <summary>The tab bar along the bottom of the home: the home itself, the catalogue, the settings and the feed.</summary>
public static class BottomBar
{
    public const float BarHeight = CatalogueScreen.BarHeight;

    /// <summary>The bar along the bottom of the home: home (here), the catalogue, the settings and the feed sections;
    /// a section built later is built when its item is pressed first.</summary>
    public static BottomBarTabs Build(MainMenu menu, GameObject courses, LaterPart settings, LaterPart feed)
    {
        menu.courseLists = courses;
        var bar = Ui.Panel(menu.gameObject.transform, "BottomBar", Theme.Surface);
        bar.transform.anchorMin = new Vector2(0, 0);
        bar.transform.anchorMax = new Vector2(1, 0);
        bar.transform.pivot = new Vector2(0.5f, 0);
        bar.transform.anchoredPosition = Vector2.Zero;
        bar.transform.sizeDelta = new Vector2(0, BarHeight);
        var line = Ui.Panel(bar.transform, "Line", Theme.Track);
        line.raycastTarget = false;
        line.transform.TopBand(0, 3);

        var row = bar.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.reverseArrangement = true;
        row.padding = new RectOffset(24, 24, 12, 12);
        row.childControlWidth = row.childControlHeight = true;
        row.childForceExpandWidth = row.childForceExpandHeight = true;
        line.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;

        // A tab bar: each item shows its section alone (home shows none), and the item of what shows is marked.
        // The sections end where the bar begins, so it stays in sight and in reach over each of them.
        EndAtBar(courses);
        var tabs = bar.gameObject.AddComponent<BottomBarTabs>();
        tabs.sections = [courses, null, null];
        settings.WhenBuilt(section => { EndAtBar(section); tabs.sections[1] = section; });
        feed.WhenBuilt(section => { EndAtBar(section); tabs.sections[2] = section; });
        tabs.items =
        [
            BarItem(bar.transform, "Home", "خانه", active: true, () => tabs.Show(null), menu.audioSource),
            BarItem(bar.transform, "Courses", "درس‌ها", active: false, () => tabs.Show(courses), menu.audioSource),
            BarItem(bar.transform, "Settings", "تنظیمات", active: false, () => tabs.Show(settings.Get()), menu.audioSource),
            BarItem(bar.transform, "Feed", "انگیزه", active: false, () => tabs.Show(feed.Get()), menu.audioSource),
        ];
        return tabs;
    }

    private static void EndAtBar(GameObject section) =>
        section.transform.offsetMin = new Vector2(section.transform.offsetMin.X, BarHeight);

    private static BottomBarTabs.Item BarItem(RectTransform bar, string name, string text, bool active, Action onClick, AudioSource? source)
    {
        var image = Ui.Panel(bar, name, active ? Color.Hex("#EEF0FF") : Color.clear, 40);
        Ui.Pressable(image, onClick);
        ClickFeedback.Add(image.gameObject, source);
        var dot = Ui.Panel(image.transform, "Dot", active ? Theme.Primary : Color.Hex("#CBD2E0"));
        dot.sprite = AppArt.Circle;
        dot.raycastTarget = false;
        dot.transform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(22, 22));
        var label = Ui.Text(image.transform, "Label", text, 34, active ? Theme.Primary : Theme.TextMuted, TextAnchor.MiddleCenter, bold: active);
        label.transform.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(300, 60));
        return new BottomBarTabs.Item(image, dot, label);
    }
}
