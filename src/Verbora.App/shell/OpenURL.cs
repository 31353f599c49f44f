using Verbora.Engine;

namespace Verbora.App.Shell;

/// <summary>A control's link: opens <see cref="url"/> with the system's opener (web addresses only).</summary>
public sealed class OpenURL : Component
{
    public string url = "";

    public void Open() => Services.UrlOpener.Open(url);
}
