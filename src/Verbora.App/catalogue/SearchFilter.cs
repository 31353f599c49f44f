using Verbora.Engine;
using Verbora.Engine.UI;

namespace Verbora.App.Catalogue;

/// <summary>The range filter panel: the course numbers cut into ranges of 20, one button each; choosing one re-fetches.</summary>
public sealed class SearchFilter : Component
{
    public const string ButtonTag = "filters";
    public const int Step = 20;

    public static SearchFilter? instance;

    /// <summary>Raised after a new range is chosen; every range button listens.</summary>
    public event Action? OnFilter;

    public (int min, int max) range = (0, 0);
    public Label? currentRange;
    public GameObject? upArrow;
    public Template? rangePref;
    public RectTransform? parent;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Opening the panel rebuilds its buttons from the course count of the last reply.</summary>
    protected override void OnEnable() => InitRanges(ListCourses.instance?.coursesCount ?? 0);

    /// <summary>Ranges of <paramref name="step"/> from 1 to <paramref name="n"/>; neighbours share their boundary number.</summary>
    public static List<(int min, int max)> GenerateRanges(int n, int step)
    {
        var ranges = new List<(int, int)>();
        if (step <= 0) return ranges;
        for (var s = 1; s < n; s += step) ranges.Add((s, Math.Min(s + step, n)));
        return ranges;
    }

    public void InitRanges(int total)
    {
        Clear();
        if (currentRange is not null)
            currentRange.text = range.min != 0 || range.max != 0 ? $"{range.min}-{range.max}" : "خالی";
        if (rangePref is null) return;
        foreach (var r in GenerateRanges(total, Step))
        {
            var button = EngineObject.Instantiate<FilterObject>(rangePref, parent);
            button.gameObject.tag = ButtonTag;
            button.Setup(r);
        }
    }

    /// <summary>Destroys every range button.</summary>
    public void Clear()
    {
        if (parent is not null)
            foreach (var child in parent.Children().ToArray())
                if (child.gameObject.CompareTag(ButtonTag)) EngineObject.Destroy(child.gameObject);
        foreach (var tagged in GameObject.FindGameObjectsWithTag(ButtonTag)) EngineObject.Destroy(tagged);
    }

    /// <summary>Chooses a range and fetches it; choosing the chosen range again only clears the choice's display.</summary>
    public void ApplyFilter((int min, int max) chosen)
    {
        if (chosen == range)
        {
            range = (0, 0);
            if (currentRange is not null) currentRange.text = "";
            upArrow?.SetActive(false);
            return;
        }
        range = chosen;
        if (currentRange is not null) currentRange.text = $"{chosen.min}-{chosen.max}";
        upArrow?.SetActive(true);
        ListCourses.instance?.Fetch(chosen);
        OnFilter?.Invoke();
    }
}
