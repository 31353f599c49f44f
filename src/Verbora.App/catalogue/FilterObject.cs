using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Catalogue;

/// <summary>One range button of the filter panel; it shows itself selected while its range is the chosen one.</summary>
public sealed class FilterObject : Component
{
    public (int min, int max) range;
    public Image? bg;
    public Label? text;
    public Sprite? bgSelected;
    public Sprite? bgNotSelected;
    public Color fnSelected = Color.white;
    public Color fnNotSelected = Color.black;

    /// <summary>Background colours beside the pictures, for a look without picture files.</summary>
    public Color bgSelectedColor = Color.black;
    public Color bgNotSelectedColor = Color.white;

    private SearchFilter? _listening;

    public void Setup((int min, int max) r)
    {
        range = r;
        if (text is not null) text.text = $"{r.min}-{r.max}";
        Look(selected: false);
    }

    protected override void Start()
    {
        _listening = SearchFilter.instance;
        if (_listening is not null) _listening.OnFilter += UpdateObject;
        UpdateObject();
    }

    protected override void OnDestroy()
    {
        if (_listening is not null) _listening.OnFilter -= UpdateObject;
    }

    /// <summary>The button's press.</summary>
    public void Select() => SearchFilter.instance?.ApplyFilter(range);

    public void UpdateObject() => Look(SearchFilter.instance is { } filter && filter.range == range);

    private void Look(bool selected)
    {
        if (text is not null) text.color = selected ? fnSelected : fnNotSelected;
        if (bg is null) return;
        bg.sprite = selected ? bgSelected : bgNotSelected;
        bg.color = selected ? bgSelectedColor : bgNotSelectedColor;
    }
}
