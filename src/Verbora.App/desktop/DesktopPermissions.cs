using Verbora.App.Platform;

namespace Verbora.App.Desktop;

/// <summary>A desktop asks no permission to read the user's pictures: everything is granted.</summary>
public sealed class DesktopPermissions : IPermissions
{
    public int SdkLevel => 0;

    public bool IsGranted(string permission) => true;

    public void Request(string permission) { }
}
