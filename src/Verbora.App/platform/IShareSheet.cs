namespace Verbora.App.Platform;

/// <summary>Passing a text on to other apps.</summary>
public interface IShareSheet
{
    /// <summary>The system's chooser of targets, titled <paramref name="chooserTitle"/>.</summary>
    void Share(string text, string mimeType, string chooserTitle);

    /// <summary>Straight to the app <paramref name="packageName"/>; throws <see cref="ShareTargetMissingException"/>
    /// when there is no such app.</summary>
    void ShareTo(string text, string mimeType, string packageName);
}

public sealed class ShareTargetMissingException(string packageName) : Exception(packageName + " is not available.");
