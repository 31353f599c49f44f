/*
 * Checks that PlayerPrefs keeps typed values in prefs.json, survives damaged or half-written files
 * and restricts who can read them. Each test works in its own temporary folder, set through
 * Application.SetDataFolder. Calling that again, as Restart does, reloads the store from disk and
 * so stands for a new start of the app. Values live in memory until Save, and log lines are
 * collected through Debug.MessageLogged so that tests can count them.
 */
using Microsoft.Extensions.Logging;

namespace Verbora.Engine.Tests.Storage;

public sealed class PlayerPrefsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("verbora-prefs-").FullName;
    private readonly List<(LogLevel Level, string Text)> _log = [];

    public PlayerPrefsTests()
    {
        Application.SetDataFolder(_folder);
        // A static event, so Dispose has to unsubscribe; otherwise later tests would keep writing
        // into this instance's list.
        Debug.MessageLogged += Record;
    }

    public void Dispose()
    {
        Debug.MessageLogged -= Record;
        // PlayerPrefs is static too, so its state is cleared before the folder it was loaded from
        // disappears.
        PlayerPrefs.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    private void Record(LogLevel level, string text) => _log.Add((level, text));

    private string StorePath => Path.Combine(_folder, "prefs.json");

    /// <summary>What a second start of the app sees: only what reached the disk.</summary>
    private void Restart() => Application.SetDataFolder(_folder);

    private static void WriteGoodStore()
    {
        PlayerPrefs.SetString("uid", "کاربر-۱");
        PlayerPrefs.SetInt("lvl", 3);
        PlayerPrefs.SetFloat("volume", 0.75f);
        PlayerPrefs.Save();
    }

    [Fact]
    public void Saved_values_survive_a_restart_and_unsaved_ones_do_not()
    {
        WriteGoodStore();
        // Neither this value nor the deletion below is followed by a Save. After the restart the
        // new key is gone and lvl is back at 3.
        PlayerPrefs.SetInt("unsaved", 1);
        PlayerPrefs.DeleteKey("lvl");

        Restart();

        Assert.Equal("کاربر-۱", PlayerPrefs.GetString("uid"));
        Assert.Equal(3, PlayerPrefs.GetInt("lvl"));
        Assert.Equal(0.75f, PlayerPrefs.GetFloat("volume"));
        Assert.False(PlayerPrefs.HasKey("unsaved"));
        // Saving goes through a temporary file, which must not be left behind.
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    [Fact]
    public void Keys_hold_one_type_and_missing_keys_give_the_default()
    {
        // The value of cid is also the name of the second key, so a lookup that confused values
        // with keys would show up.
        PlayerPrefs.SetString("cid", "c12");
        PlayerPrefs.SetInt("c12", 95);

        // The key exists but holds text, so asking for a number gives the default 7 and neither
        // fails nor converts.
        Assert.Equal(7, PlayerPrefs.GetInt("cid", 7));
        Assert.Equal("none", PlayerPrefs.GetString("c12", "none"));
        Assert.Equal("", PlayerPrefs.GetString("missing"));
        Assert.Equal(-1, PlayerPrefs.GetInt("missing", -1));

        // Setting a key with another type replaces the old value together with its type.
        PlayerPrefs.SetInt("cid", 4);
        Assert.Equal(4, PlayerPrefs.GetInt("cid"));
        Assert.False(PlayerPrefs.HasKey("missing"));

        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
        Restart();
        Assert.False(PlayerPrefs.HasKey("c12"));
    }

    [Fact]
    public void A_half_written_temporary_file_beside_a_good_store_is_discarded()
    {
        WriteGoodStore();
        // The text breaks off inside a string, as after a crash during a save. The complete store
        // beside it must win.
        File.WriteAllText(StorePath + ".tmp", "{\"uid\":{\"s\":\"half-wri");

        Restart();

        Assert.Equal("کاربر-۱", PlayerPrefs.GetString("uid"));
        Assert.Equal(3, PlayerPrefs.GetInt("lvl"));
        Assert.False(File.Exists(StorePath + ".tmp"));
        // An interrupted save is an expected event, so it may not be logged as an error.
        Assert.DoesNotContain(_log, l => l.Level >= LogLevel.Error);
    }

    /// <summary>
    /// The contents are, in order: JSON cut short, an empty file, zero bytes, an array as the root,
    /// an entry that is not an object, text where a number belongs, and an unknown type letter.
    /// Valid JSON of the wrong shape counts as damage just like unreadable text.
    /// </summary>
    [Theory]
    [InlineData("{\"uid\":{\"s\":\"abc\"")]
    [InlineData("")]
    [InlineData("\0\0\0\0")]
    [InlineData("[1,2]")]
    [InlineData("{\"uid\":5}")]
    [InlineData("{\"lvl\":{\"i\":\"3\"}}")]
    [InlineData("{\"lvl\":{\"q\":3}}")]
    public void A_damaged_store_is_set_aside_with_one_log_line_and_the_app_starts_empty(string content)
    {
        File.WriteAllText(StorePath, content);
        Restart();

        Assert.False(PlayerPrefs.HasKey("uid"));
        Assert.False(PlayerPrefs.HasKey("lvl"));
        // The damaged file is renamed, not deleted, and its content must be unchanged so that it
        // can still be examined.
        var aside = Assert.Single(Directory.GetFiles(_folder, "prefs.json.damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(StorePath));
        var line = Assert.Single(_log);
        Assert.Contains("damaged", line.Text);

        // The app must be able to save again after setting the damaged file aside, not only start
        // empty.
        PlayerPrefs.SetString("uid", "new");
        PlayerPrefs.Save();
        Restart();
        Assert.Equal("new", PlayerPrefs.GetString("uid"));
    }

    // The store holds the learner's number and name; another user of the machine must not read it.
    [Theory]
    [InlineData(false)]   // a first start: the folder and the store are made private
    [InlineData(true)]    // a folder and store an older version left open to everyone are narrowed
    public void The_data_folder_and_the_store_are_readable_by_their_owner_only(bool leftOpenBefore)
    {
        // Unix file modes do not exist on Windows, so the test ends there without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        var folder = Path.Combine(_folder, "data");
        var open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        if (leftOpenBefore)
        {
            Directory.CreateDirectory(folder, open | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
            File.WriteAllText(Path.Combine(folder, "prefs.json"), "{}");
            // Set explicitly, because the mode of a newly created file depends on the umask of the
            // process.
            File.SetUnixFileMode(Path.Combine(folder, "prefs.json"), open);
            // A leftover temporary file that everyone can read is included as well, since a save
            // that reused it could pass its mode on to the store.
            File.WriteAllText(Path.Combine(folder, "prefs.json.tmp"), "");
            File.SetUnixFileMode(Path.Combine(folder, "prefs.json.tmp"), open);
        }
        Application.SetDataFolder(folder);

        PlayerPrefs.SetString("uid", "x");
        PlayerPrefs.Save();
        // Read only for its side effect: the cache folder has to exist before its mode is checked
        // below.
        _ = Application.temporaryCachePath;

        Assert.Equal(PrivateFolder.FolderMode, File.GetUnixFileMode(folder));
        Assert.Equal(PrivateFolder.FolderMode, File.GetUnixFileMode(Path.Combine(folder, "cache")));
        Assert.Equal(PrivateFolder.FileMode, File.GetUnixFileMode(Path.Combine(folder, "prefs.json")));
    }
}
