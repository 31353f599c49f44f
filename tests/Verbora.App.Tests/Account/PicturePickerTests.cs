/*
 * Runs the picture picker over a temporary folder of three small pictures and a text file, and
 * checks order, choice, drop and cancel. OpenPicker points the panel at that folder and gathers
 * its answers in the caller's list, where null stands for a cancel. A fake backend records the
 * requests, which is how the upload test sees that the picture was sent.
 */
using SkiaSharp;
using Verbora.App.Account;
using Verbora.App.Desktop;
using Verbora.App.Tests.Support;
using Verbora.Engine;

namespace Verbora.App.Tests.Account;

/// <summary>The desktop's picture picker over a folder of its own: newest first, a press or a dropped file picks.</summary>
public sealed class PicturePickerTests : IDisposable
{
    private readonly FakeBackend _fake = new();
    private readonly SectionRun _run;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "verbora-picker-" + Guid.NewGuid().ToString("N"));

    public PicturePickerTests()
    {
        // Set before the app starts, so its first request already gets this answer.
        _fake.Body = "{\"code\":200,\"version\":\"1.0.0\"}";
        _run = new SectionRun(_fake.Address);
        Learners.Store("1", "token");
        Directory.CreateDirectory(_folder);
        var now = DateTime.UtcNow;
        // Ages in hours. The files are written as old, new, middle and sort by name as middle,
        // new, old, so only sorting by time gives new, middle, old.
        foreach (var (name, age) in new[] { ("old.png", 3), ("new.jpg", 1), ("middle.png", 2) })
        {
            using var bitmap = new SKBitmap(30, 20);
            using var data = bitmap.Encode(name.EndsWith(".png") ? SKEncodedImageFormat.Png : SKEncodedImageFormat.Jpeg, 90);
            var path = Path.Combine(_folder, name);
            File.WriteAllBytes(path, data.ToArray());
            // Comes after the write, which would itself set the time to now.
            File.SetLastWriteTimeUtc(path, now.AddHours(-age));
        }
        File.WriteAllText(Path.Combine(_folder, "notes.txt"), "not a picture");
    }

    public void Dispose()
    {
        _run.Dispose();
        _fake.Dispose();
        AppSession.TryDelete(_folder);
    }

    private PicturePickerPanel OpenPicker(List<string?> picked)
    {
        _run.Open<Profile>();
        var panel = PicturePickerPanel.instance!;
        // Set before PickPicture, so the panel lists the test folder.
        panel.folder = _folder;
        new PicturesFolderPicker().PickPicture(Profile.PickerTitle, "image/*", picked.Add);
        return panel;
    }

    [Fact]
    public void The_pictures_show_newest_first_and_a_press_picks_one()
    {
        var picked = new List<string?>();
        var panel = OpenPicker(picked);
        Assert.True(panel.dialog!.activeSelf);
        Assert.Equal(Profile.PickerTitle, panel.title!.text);
        Assert.Equal(["new.jpg", "middle.png", "old.png"], panel.shown.Select(Path.GetFileName));
        _run.App.Host.Expect(() => panel.cells.Take(3).All(c => c.texture is not null), "the thumbnails");
        // Cells beyond the three pictures must be hidden.
        Assert.All(panel.cells.Skip(3), c => Assert.False(c.transform.parent!.gameObject.activeSelf));

        // The index counts in the order shown, newest first: 0 is new.jpg, 1 is middle.png.
        panel.Choose(1);
        Assert.Equal([Path.Combine(_folder, "middle.png")], picked);
        Assert.False(panel.dialog.activeSelf);
    }

    [Fact]
    public void A_dropped_picture_is_picked_and_cancel_answers_nothing()
    {
        var picked = new List<string?>();
        OpenPicker(picked);
        // The text file comes first, so this also checks that a file that is no picture is passed
        // over and the next one taken.
        PicturesFolderPicker.Dropped([Path.Combine(_folder, "notes.txt"), Path.Combine(_folder, "old.png")]);
        Assert.Equal([Path.Combine(_folder, "old.png")], picked);

        // The same list is used again, so the cancel's null must follow the earlier pick.
        var panel = OpenPicker(picked);
        panel.Cancel();
        Assert.Equal([Path.Combine(_folder, "old.png"), null], picked);
    }

    [Fact]
    public void A_picture_dropped_on_the_profile_screen_is_uploaded()
    {
        // No picker is open here, so the drop goes to the profile screen itself, which must be
        // uploading as soon as Dropped returns.
        var profile = _run.Open<Profile>();
        PicturesFolderPicker.Dropped([Path.Combine(_folder, "new.jpg")]);
        Assert.True(profile.isUploading);
        _run.App.Host.Expect(() => !profile.isUploading, "the upload's end");
        Assert.Contains(_fake.Received(), r => r.Path == Verbora.App.Scenes.AppConfig.ProfilePicturePath);
    }
}
