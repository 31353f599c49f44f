using Verbora.Engine;

namespace Verbora.App.Feed;

/// <summary>
/// The new-item mark on the feed's way in: shown when the background check finds items not seen yet, hidden once
/// none wait. Showing the feed counts every waiting item as seen.
/// </summary>
public sealed class NewItemMark : Component
{
    public MotivationsChecker? checker;
    public GameObject? mark;
    public GameObject? feedSection;

    protected override void Start()
    {
        if (checker is not null) checker.OnNewMotivationsFound += Show;
    }

    protected override void OnDestroy()
    {
        if (checker is not null) checker.OnNewMotivationsFound -= Show;
    }

    private void Show()
    {
        if (feedSection is { activeInHierarchy: true }) checker?.MarkNewAsSeen();
        else mark?.SetActive(true);
    }

    protected override void Update()
    {
        if (checker is null) return;
        if (feedSection is { activeInHierarchy: true }) checker.MarkNewAsSeen();
        if (mark is { activeSelf: true } && checker.pendingNewMotivations.Count == 0) mark.SetActive(false);
    }
}
