namespace Verbora.App.Platform;

/// <summary>Where the learner picks a picture from (a phone's gallery; on a desktop the Pictures folder).</summary>
public interface IPictureSource
{
    /// <summary>Opens the picker; <paramref name="onPicked"/> gets the chosen file's path, or null when cancelled,
    /// on the main thread.</summary>
    void PickPicture(string title, string mimeFilter, Action<string?> onPicked);
}
