using Verbora.App.Platform;
using Verbora.Engine;

namespace Verbora.App.Desktop;

/// <summary>
/// The desktop's gallery: videos into the Videos folder, sound clips into Music and pictures into Pictures, each in
/// the album's folder; the copy runs off the main thread and its outcome is delivered on it.
/// </summary>
public sealed class XdgGallery : IGallery
{
    private readonly string _home;
    private readonly Func<string, string?> _userDir;

    public XdgGallery()
        : this(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), GalleryFolders.AskXdgUserDir)
    {
    }

    public XdgGallery(string home, Func<string, string?> userDir)
    {
        _home = home;
        _userDir = userDir;
    }

    public void SaveVideoToGallery(string path, string album, string fileName, Action<bool, string?> onSaved) =>
        Save("VIDEOS", path, album, fileName, onSaved);

    public void SaveImageToGallery(string path, string album, string fileName, Action<bool, string?> onSaved) =>
        Save(GalleryFolders.IsSound(fileName) ? "MUSIC" : "PICTURES", path, album, fileName, onSaved);

    /// <summary>The album folder for a kind of file.</summary>
    public string AlbumFolder(string kind, string album) =>
        Path.Combine(GalleryFolders.UserFolder(kind, _home, _userDir), GalleryFolders.SafeFileName(album, "Verbora"));

    private void Save(string kind, string path, string album, string fileName, Action<bool, string?> onSaved)
    {
        MainThread.BeginBackgroundWork();
        Task.Run(() =>
        {
            try
            {
                string? saved = null;
                try { saved = GalleryFolders.CopyWithoutOverwrite(path, AlbumFolder(kind, album), fileName); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Debug.LogWarning($"Gallery copy of {path} failed: {e.Message}");
                }
                MainThread.Post(() => onSaved(saved is not null, saved));
            }
            finally
            {
                MainThread.EndBackgroundWork();
            }
        });
    }
}
