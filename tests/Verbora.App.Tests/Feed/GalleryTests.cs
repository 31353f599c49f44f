/*
 * Checks where a saved medium ends up on the desktop. GalleryFolders picks the user's folder and
 * cleans the file name, and XdgGallery uses both to copy a file into the album. The first tests
 * call those two rules directly; the later ones save real files through the Save helper and look
 * at the resulting paths and bytes. Everything happens in a temporary home folder that is deleted
 * after each test.
 */
using Verbora.App.Desktop;
using Verbora.App.Tests.Support;

namespace Verbora.App.Tests.Feed;

/// <summary>Where the desktop gallery puts a saved medium, and that it never leaves the album folder or replaces a file.</summary>
public sealed class GalleryTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("verbora-home-").FullName;

    public void Dispose() => AppSession.TryDelete(_home);

    [Theory]
    [InlineData("VIDEOS", null, "Videos")]
    [InlineData("MUSIC", null, "Music")]
    [InlineData("VIDEOS", "", "Videos")]
    [InlineData("VIDEOS", "HOME", "Videos")]          // xdg-user-dir's answer for a folder that is not set
    [InlineData("VIDEOS", "relative/dir", "Videos")]
    [InlineData("MUSIC", "ABS/Musik", "Musik")]       // a configured folder is used as it is
    public void The_users_folder_comes_from_xdg_or_falls_back_to_the_home_folder(string kind, string? answer, string expectedLeaf)
    {
        // The home folder gets a new name for each test, so attribute data cannot contain it.
        // "HOME" and "ABS/Musik" are replaced here by real absolute paths; other answers go
        // through unchanged.
        var given = answer switch { "HOME" => _home, "ABS/Musik" => Path.Combine(_home, "Musik"), _ => answer };
        var folder = GalleryFolders.UserFolder(kind, _home, _ => given);
        Assert.Equal(Path.Combine(_home, expectedLeaf), folder);
    }

    /// <summary>
    /// Only the part after the last slash or backslash is kept, and leading dots are dropped, so
    /// "../../.bashrc" becomes "bashrc". When nothing is left, as with "..", a fixed name is used.
    /// </summary>
    [Theory]
    [InlineData("verbora_motivation_video_1.mp4", "verbora_motivation_video_1.mp4")]
    [InlineData("../../.bashrc", "bashrc")]
    [InlineData("/etc/passwd", "passwd")]
    [InlineData("..\\..\\evil.mp4", "evil.mp4")]
    [InlineData("..", "verbora_media")]
    [InlineData("", "verbora_media")]
    public void A_file_name_is_reduced_to_a_plain_name(string given, string expected) =>
        Assert.Equal(expected, GalleryFolders.SafeFileName(given));

    /// <summary>
    /// Writes the bytes to a uniquely named source file, saves it and waits for the answer. The
    /// folder lookup gives null, so albums lie directly under the temporary home.
    /// </summary>
    private (string path, bool ok) Save(bool video, string fileName, byte[] bytes)
    {
        var source = Path.Combine(_home, "cache-" + Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(source, bytes);
        var gallery = new XdgGallery(_home, _ => null);
        string? saved = null;
        var ok = false;
        var done = false;
        void Finished(bool success, string? path) { ok = success; saved = path; done = true; }
        using var host = new Verbora.Engine.Hosting.HeadlessHost();
        // Voices go through the image call, and the gallery files them under Music.
        if (video) gallery.SaveVideoToGallery(source, "Verbora", fileName, Finished);
        else gallery.SaveImageToGallery(source, "Verbora", fileName, Finished);
        // The answer comes through the callback, so frames are run until it has set done; the
        // results are read only after that.
        host.Expect(() => done, "the gallery's answer");
        return (saved!, ok);
    }

    [Fact]
    public void Videos_go_to_the_videos_album_and_voices_to_the_music_album_without_replacing_a_file()
    {
        var first = Save(video: true, "clip.mp4", [1, 2, 3]);
        var second = Save(video: true, "clip.mp4", [4, 5]);
        var voice = Save(video: false, "verbora_motivation_voice_9.ogg", [6]);

        var album = Path.Combine(_home, "Videos", "Verbora");
        Assert.Equal((Path.Combine(album, "clip.mp4"), true), first);
        // The name is taken, so the second file gets " (2)" before its extension and the first
        // keeps its bytes.
        Assert.Equal((Path.Combine(album, "clip (2).mp4"), true), second);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(first.path));
        Assert.Equal(new byte[] { 4, 5 }, File.ReadAllBytes(second.path));
        Assert.Equal(Path.Combine(_home, "Music", "Verbora", "verbora_motivation_voice_9.ogg"), voice.path);
    }

    [Fact]
    public void A_name_that_climbs_out_lands_inside_the_album()
    {
        // The climbing parts are removed before the path is built, so only "outside.mp4" is joined
        // to the album folder.
        var saved = Save(video: true, "../../../outside.mp4", [7]);
        Assert.Equal(Path.Combine(_home, "Videos", "Verbora", "outside.mp4"), saved.path);
        Assert.False(File.Exists(Path.Combine(_home, "outside.mp4")));
    }
}
