namespace Verbora.Engine;

/// <summary>
/// The app's persistent settings: integers, floats and strings by key, kept in "prefs.json" in
/// <see cref="Application.persistentDataPath"/>. Read from disk on first use; written by <see cref="Save"/> only.
/// </summary>
/// <remarks>
/// A key holds one type: reading it as another type gives the default. A damaged store file is renamed aside
/// ("prefs.json.damaged-&lt;time&gt;") with one log line and the app starts with an empty store.
/// </remarks>
public static class PlayerPrefs
{
    private static readonly object Gate = new();
    private static Dictionary<string, object>? _values;
    private static string? _folder;
    private static bool _dirty;

    /// <summary>Where the store lives (the current data folder's "prefs.json").</summary>
    public static string filePath => Path.Combine(_folder ?? Application.persistentDataPath, PrefsFile.FileName);

    public static int GetInt(string key, int defaultValue = 0) => Get(key) is int i ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) => Get(key) is float f ? f : defaultValue;

    public static string GetString(string key, string defaultValue = "") => Get(key) as string ?? defaultValue;

    public static void SetInt(string key, int value) => Set(key, value);

    public static void SetFloat(string key, float value) => Set(key, value);

    public static void SetString(string key, string? value) => Set(key, value ?? "");

    public static bool HasKey(string key) => Get(key) is not null;

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            if (Values.Remove(key)) _dirty = true;
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            if (Values.Count == 0) return;
            Values.Clear();
            _dirty = true;
        }
    }

    /// <summary>Writes the store if it changed since the last save. A failure is logged, never thrown; the changes stay pending.</summary>
    public static void Save()
    {
        lock (Gate)
        {
            if (!_dirty || _values is null || _folder is null) return;
            try
            {
                PrefsFile.Save(_folder, _values);
                _dirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"Preferences could not be saved to {Path.Combine(_folder, PrefsFile.FileName)}: {e.Message}");
            }
        }
    }

    /// <summary>
    /// Forgets the in-memory store without saving, so the next access reads the current data folder's file,
    /// as a fresh start of the app would. For hosts and tests.
    /// </summary>
    public static void Reset()
    {
        lock (Gate)
        {
            _values = null;
            _folder = null;
            _dirty = false;
        }
    }

    // Callers hold Gate.
    private static Dictionary<string, object> Values
    {
        get
        {
            if (_values is not null) return _values;
            var folder = Application.persistentDataPath;
            _values = PrefsFile.Load(folder);
            _folder = folder;
            return _values;
        }
    }

    private static object? Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) return Values.TryGetValue(key, out var value) ? value : null;
    }

    private static void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            var values = Values;
            if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
            values[key] = value;
            _dirty = true;
        }
    }
}
