using ProcessStartInfo = System.Diagnostics.ProcessStartInfo;
using Process = System.Diagnostics.Process;
using Verbora.App.Platform;
using Verbora.Engine;

namespace Verbora.App.Desktop;

/// <summary>Opens web addresses in the user's browser through xdg-open; anything but http(s) is refused.</summary>
public sealed class XdgUrlOpener : IUrlOpener
{
    public void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Debug.LogWarning($"Not a web address, not opened: {url}");
            return;
        }
        try
        {
            // An argument list, never a shell line: the address cannot become a command.
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Debug.LogWarning($"The browser could not be opened for {uri.Host}: {e.Message}");
        }
    }
}
