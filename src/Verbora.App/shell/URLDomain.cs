using Verbora.Engine;

namespace Verbora.App.Shell;

/// <summary>Holds the backend's base address for the whole run; every backend path is appended to it.</summary>
public sealed class URLDomain : RunWideSingleton<URLDomain>
{
    public static URLDomain? domain => Current;

    /// <summary>The backend's base address (scheme and host), set by the scene.</summary>
    public string address = "";

    /// <summary>The base address followed directly by <paramref name="path"/> (no separator is added).</summary>
    public string Get(string path) => address + path;
}
