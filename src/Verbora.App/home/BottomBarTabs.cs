using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Home;

/// <summary>
/// The home's bottom bar as a tab bar: an item shows its section and hides the others (the home item hides them
/// all), and the item of whatever shows is marked, also when a section was closed by its own back button.
/// </summary>
public sealed class BottomBarTabs : Component
{
    public sealed record Item(Image background, Image dot, Label label);

    public static readonly Color ActiveBackground = Color.Hex("#EEF0FF");
    public static readonly Color ActiveColor = Color.Hex("#4F46E5");
    public static readonly Color IdleDot = Color.Hex("#CBD2E0");
    public static readonly Color IdleText = Color.Hex("#6B7280");

    /// <summary>Items in the order home, then one per section.</summary>
    public Item[] items = [];
    /// <summary>One per item after the home's; null for a section not built yet (so not showing).</summary>
    public GameObject?[] sections = [];

    private int _marked;

    public void Show(GameObject? section)
    {
        foreach (var other in sections)
            if (other is not null && other != section) other.SetActive(false);
        section?.SetActive(true);
        Mark();
    }

    protected override void Update()
    {
        if (Showing() != _marked) Mark();
    }

    private int Showing()
    {
        for (var i = sections.Length - 1; i >= 0; i--)
            if (sections[i] is { activeSelf: true }) return i + 1;
        return 0;
    }

    private void Mark()
    {
        _marked = Showing();
        for (var i = 0; i < items.Length; i++)
        {
            var active = i == _marked;
            items[i].background.color = active ? ActiveBackground : Color.clear;
            items[i].dot.color = active ? ActiveColor : IdleDot;
            items[i].label.color = active ? ActiveColor : IdleText;
            items[i].label.bold = active;
        }
    }
}
