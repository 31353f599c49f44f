using Verbora.Engine;

namespace Verbora.App.Shell;

/// <summary>Holds the backend's base address for the whole run; every backend path is appended to it.</summary>
public sealed class URLDomain : Component
{
    public static URLDomain? domain;

    /// <summary>The backend's base address (scheme and host), set by the scene.</summary>
    public string address = "";

    protected override void Awake()
    {
        if (Exists(domain) && domain != this)
        {
            Destroy(gameObject);
            return;
        }
        domain = this;
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>The base address followed directly by <paramref name="path"/> (no separator is added).</summary>
    public string Get(string path) => address + path;
}
