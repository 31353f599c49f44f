using Verbora.Engine;

namespace Verbora.App.Shell;

/// <summary>
/// The home scene's back key: each accepted press closes the overlays that are shown, else the panel opened last
/// inside a section, else the sections (back to the menu), else it shows the exit question.
/// </summary>
public sealed class Esc : Component
{
    /// <summary>No press is taken for this long after the component is enabled (entering the home).</summary>
    public const float EnableGuard = 4f;

    public List<GameObject?> panels = new();

    /// <summary>Entry 0 is the stories section: closing it refreshes the stories strip.</summary>
    public List<GameObject?> sections = new();

    /// <summary>While any of these exists, the back key does nothing.</summary>
    public List<GameObject?> exceptions = new();

    public GameObject? menu;
    public GameObject? exitPanel;
    public float lastPress;
    public float cooldown = 0.4f;
    public float ESCCoolDown;

    /// <summary>Asks the stories strip to fetch again.</summary>
    public Action? refreshStories;

    protected override void OnEnable() => ESCCoolDown = Time.time;

    protected override void Update()
    {
        if (!BackKey.WentUp) return;
        var now = Time.time;
        if (!(now - ESCCoolDown > EnableGuard) || !(now - lastPress > cooldown)) return;
        lastPress = now;
        if (!ExceptionExists() && !AnyShown(panels) && ClosesOnBack.CloseLastOpened()) return;
        ClearOutPanels();
    }

    public void ClearOutPanels()
    {
        if (ExceptionExists()) return;
        if (!HideShown(panels, out _)) ClearOutSections();
    }

    public void ClearOutSections()
    {
        if (ExceptionExists()) return;
        var any = HideShown(sections, out var storiesClosed);
        if (storiesClosed) refreshStories?.Invoke();
        if (Exists(menu)) menu!.SetActive(true);
        if (!any && Exists(exitPanel)) exitPanel!.SetActive(true);
    }

    private bool ExceptionExists() => exceptions.Any(e => Exists(e));

    private static bool AnyShown(List<GameObject?> list) => list.Any(o => Exists(o) && o!.activeSelf);

    /// <summary>Hides every present and shown object of <paramref name="list"/> in order; true when one was shown.</summary>
    private static bool HideShown(List<GameObject?> list, out bool firstWasShown)
    {
        var any = false;
        firstWasShown = false;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not { } o || !Exists(o) || !o.activeSelf) continue;
            o.SetActive(false);
            any = true;
            if (i == 0) firstWasShown = true;
        }
        return any;
    }
}
