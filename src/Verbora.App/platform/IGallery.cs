namespace Verbora.App.Platform;

/// <summary>The phone's gallery as the feed uses it: a file handed over into an album under a name. There is no
/// separate sound operation; voice clips go through the picture one.</summary>
public interface IGallery
{
    /// <summary>Saves a copy of the video at <paramref name="path"/>; <paramref name="onSaved"/> gets success and the
    /// saved file's path, on the main thread.</summary>
    void SaveVideoToGallery(string path, string album, string fileName, Action<bool, string?> onSaved);

    /// <summary>Saves a copy of a picture (or a sound clip) at <paramref name="path"/>.</summary>
    void SaveImageToGallery(string path, string album, string fileName, Action<bool, string?> onSaved);
}
