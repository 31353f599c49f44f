namespace Verbora.Desktop.Hosting;

/// <summary>Connects the engine's text measuring to the desktop's shaper.</summary>
internal static class DesktopText
{
    public static void Install()
    {
    }
}
