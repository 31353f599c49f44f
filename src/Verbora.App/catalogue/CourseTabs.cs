using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Catalogue;

/// <summary>The tab switcher of the catalogue: the full list or the summary list, each switch clearing and re-fetching.</summary>
public sealed class CourseTabs : Component
{
    public Label? fullTitle;
    public Label? summeryTitle;
    public Image? fullBg;
    public Image? summeryBg;
    public Color activeColor = Color.white;
    public Color deactiveColor = Color.gray;
    public Color transparent = Color.clear;
    public Color filled = Color.white;
    public Sprite? activeBg;
    public Sprite? deactiveBg;

    /// <summary>The full tab; with <paramref name="ignore"/> it re-fetches even when already active.</summary>
    public void ActiveFullType(bool ignore)
    {
        var catalogue = ListCourses.instance;
        if (catalogue is null) return;
        if (catalogue.type == ListCourses.TabType.full && !ignore) return;
        Paint(fullTitle, fullBg, active: true);
        Paint(summeryTitle, summeryBg, active: false);
        // The new list is the whole tab, so a number searched in the other tab no longer applies.
        catalogue.searchCourse?.SetTextWithoutNotify("");
        catalogue.Clear();
        catalogue.type = ListCourses.TabType.full;
        catalogue.Fetch((0, 0));
    }

    /// <summary>The summary tab; nothing when already active.</summary>
    public void ActiveSummeryType()
    {
        var catalogue = ListCourses.instance;
        if (catalogue is null || catalogue.type == ListCourses.TabType.summery) return;
        Paint(summeryTitle, summeryBg, active: true);
        Paint(fullTitle, fullBg, active: false);
        catalogue.searchCourse?.SetTextWithoutNotify("");
        catalogue.Clear();
        catalogue.type = ListCourses.TabType.summery;
        catalogue.Fetch((0, 0));
    }

    private void Paint(Label? title, Image? bg, bool active)
    {
        if (title is not null) title.color = active ? activeColor : deactiveColor;
        if (bg is null) return;
        bg.sprite = active ? activeBg : deactiveBg;
        bg.color = active ? filled : transparent;
    }
}
