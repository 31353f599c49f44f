namespace Verbora.App.Platform;

/// <summary>The system's handler of web addresses (the browser).</summary>
public interface IUrlOpener
{
    void Open(string url);
}
