using Verbora.Engine;

namespace Verbora.App.Shell;

/// <summary>
/// The parts of a scene that are hidden when it first shows (sections behind the first screen, dialogs): they are
/// built after the scene's first frame has been presented, one a frame, or at once when something needs one before
/// that (a tab pressed in the very first frame). Each part takes the place among its parent's children it was given
/// when added, so what is drawn over what does not depend on when it was built.
/// </summary>
public sealed class LaterParts : Component
{
    public static LaterParts? instance;

    private readonly List<LaterPart> _parts = new();

    /// <summary>True once every part added so far is built.</summary>
    public bool allBuilt => _parts.TrueForAll(p => p.isBuilt);

    /// <summary>The part of that name; null when none was added.</summary>
    public LaterPart? Find(string name) => _parts.Find(p => p.name == name);

    /// <summary>
    /// Adds a part that <paramref name="build"/> makes under <paramref name="parent"/> (returning its root), in the
    /// place among <paramref name="parent"/>'s children that comes next now. A build may ask for other parts first.
    /// </summary>
    public LaterPart Add(string name, RectTransform parent, Func<GameObject> build)
    {
        // A placeholder holds the place: hidden, so it takes no part in layout, drawing or input.
        var place = new GameObject(name + " (later)", parent);
        place.SetActive(false);
        var part = new LaterPart(name, place, build);
        _parts.Add(part);
        return part;
    }

    /// <summary>
    /// Adds a part whose root <paramref name="root"/> is there already (so what holds it holds the part) and whose
    /// contents <paramref name="fill"/> builds in it.
    /// </summary>
    public LaterPart AddInto(string name, GameObject root, Action fill)
    {
        var part = new LaterPart(name, null, () =>
        {
            fill();
            return root;
        });
        _parts.Add(part);
        return part;
    }

    /// <summary>Builds every part not built yet, in the order they were added.</summary>
    public void BuildAll()
    {
        foreach (var part in _parts.ToArray()) part.Get();
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // The scene is built at the end of its first frame, so Update first runs in the next one, after the first
    // picture was presented.
    protected override void Update()
    {
        var next = _parts.Find(p => !p.isBuilt && !p.failed);
        if (next is null) { enabled = false; return; }
        try { next.Get(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}

/// <summary>One part of a scene built later by <see cref="LaterParts"/>; <see cref="Get"/> builds it on first use.</summary>
public sealed class LaterPart
{
    private readonly GameObject? _place;
    private readonly Func<GameObject> _build;
    private readonly List<Action<GameObject>> _whenBuilt = new();
    private bool _building;

    internal LaterPart(string name, GameObject? place, Func<GameObject> build)
    {
        this.name = name;
        _place = place;
        _build = build;
    }

    public string name { get; }

    /// <summary>The part's root once built; null before.</summary>
    public GameObject? built { get; private set; }

    public bool isBuilt => built is not null;

    /// <summary>True when building it threw (logged); what it built by then stays, and it is not built again.</summary>
    public bool failed { get; private set; }

    /// <summary>The part's root, built now if it was not yet.</summary>
    public GameObject Get()
    {
        if (built is not null) return built;
        if (failed) throw new InvalidOperationException($"The part '{name}' could not be built.");
        if (_building) throw new InvalidOperationException($"The part '{name}' needs itself to be built.");
        _building = true;
        try
        {
            GameObject root;
            // Components wake once the whole part is built and wired, as they do in a scene built at once.
            using (World.Building())
            {
                root = _build();
                if (_place?.transform.parent is { } parent && root.transform.parent == parent)
                    root.transform.SetSiblingIndex(_place!.transform.GetSiblingIndex());
                built = root;
                foreach (var then in _whenBuilt) then(root);
                _whenBuilt.Clear();
            }
            if (_place is not null) EngineObject.Destroy(_place);
            return root;
        }
        catch
        {
            failed = true;
            throw;
        }
        finally { _building = false; }
    }

    /// <summary>Makes <paramref name="root"/> (hidden now) build this part when it is shown, if it was not built yet.</summary>
    public void BuildWhenShown(GameObject root)
    {
        root.SetActive(false);
        root.AddComponent<BuildsWhenShown>().part = this;
    }

    /// <summary>Runs <paramref name="then"/> with the part's root when it is built (now, when it already is).</summary>
    public void WhenBuilt(Action<GameObject> then)
    {
        if (built is not null) then(built);
        else _whenBuilt.Add(then);
    }
}

/// <summary>Builds a part held by its object when the object is shown before the part was built.</summary>
public sealed class BuildsWhenShown : Component
{
    public LaterPart? part;

    protected override void OnEnable() => part?.Get();
}
