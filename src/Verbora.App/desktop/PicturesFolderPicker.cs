using Verbora.App.Account;
using Verbora.App.Platform;
using Verbora.Engine;

namespace Verbora.App.Desktop;

/// <summary>The desktop's gallery: the in-app picker of the Pictures folder (<see cref="PicturePickerPanel"/>), and
/// picture files dropped on the window.</summary>
public sealed class PicturesFolderPicker : IPictureSource
{
    public void PickPicture(string title, string mimeFilter, Action<string?> onPicked)
    {
        if (PicturePickerPanel.instance is { } panel) panel.Open(title, onPicked);
        else
        {
            Debug.LogWarning("No picture picker in this scene.");
            onPicked(null);
        }
    }

    /// <summary>Files dropped on the window: an open picker takes the first picture, else the profile screen
    /// (when it shows) uploads it.</summary>
    public static void Dropped(IReadOnlyList<string> paths)
    {
        if (PicturePickerPanel.instance is { } panel && panel.Drop(paths)) return;
        if (paths.FirstOrDefault(PictureFiles.IsPicture) is { } path && Profile.instance is { isActiveAndEnabled: true } profile)
            profile.UploadPicked(path);
    }
}
