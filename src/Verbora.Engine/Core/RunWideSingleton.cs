namespace Verbora.Engine;

/// <summary>
/// A component of which one copy lives for the whole run: the first copy is kept across scene loads,
/// a later copy (a scene holding one loaded again) destroys itself in Awake.
/// </summary>
public abstract class RunWideSingleton<T> : Component where T : RunWideSingleton<T>
{
    private static T? _current;

    /// <summary>The live copy, or null before one exists.</summary>
    protected static T? Current => Exists(_current) ? _current : null;

    /// <summary>True on the copy that destroyed itself because another was already live.</summary>
    protected bool isDuplicate { get; private set; }

    protected internal override void Awake()
    {
        if (Current is not null && Current != this)
        {
            isDuplicate = true;
            Destroy(gameObject);
            return;
        }
        _current = (T)this;
        DontDestroyOnLoad(gameObject);
        OnClaimed();
    }

    /// <summary>Called on the copy that became the live one.</summary>
    protected virtual void OnClaimed() { }
}
