namespace Verbora.App.Platform;

/// <summary>Runtime permissions and the SDK level that decides which one to ask for.</summary>
public interface IPermissions
{
    int SdkLevel { get; }

    bool IsGranted(string permission);

    /// <summary>Asks for the permission; the outcome is not reported back.</summary>
    void Request(string permission);
}
