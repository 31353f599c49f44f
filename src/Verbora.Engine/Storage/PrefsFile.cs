using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Verbora.Engine;

/// <summary>
/// The preference store on disk: one JSON object whose members are the keys, each holding {"i": int},
/// {"f": float} or {"s": string}. Saved atomically; a damaged file is set aside rather than trusted.
/// </summary>
internal static class PrefsFile
{
    public const string FileName = "prefs.json";
    private const string TempSuffix = ".tmp";

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = true };

    /// <summary>The store in <paramref name="folder"/>; empty when there is none, or when it is damaged (then it is renamed aside).</summary>
    public static Dictionary<string, object> Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        DiscardUnfinishedSave(path + TempSuffix);
        if (!File.Exists(path)) return new Dictionary<string, object>();

        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Preferences could not be read from {path}: {e.Message}. Starting with empty preferences.");
            return new Dictionary<string, object>();
        }

        try
        {
            return Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            var aside = SetAside(path);
            Debug.LogWarning($"Preferences file {path} is damaged ({e.Message}); moved to {aside ?? "nowhere (could not rename)"} and starting with empty preferences.");
            return new Dictionary<string, object>();
        }
    }

    /// <summary>Writes a temporary file, forces it to disk and renames it over the store, so the store is always whole.</summary>
    public static void Save(string folder, IReadOnlyDictionary<string, object> values)
    {
        PrivateFolder.Create(folder);
        var path = Path.Combine(folder, FileName);
        var temp = path + TempSuffix;
        // The store holds the learner's number and name: readable by its owner only (the rename keeps the mode;
        // a leftover temporary file is removed first, as an existing file would keep its own mode).
        File.Delete(temp);
        using (var stream = new FileStream(temp, PrivateFolder.NewFileOptions()))
        {
            using (var writer = new Utf8JsonWriter(stream, WriterOptions)) Write(writer, values);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    private static void Write(Utf8JsonWriter writer, IReadOnlyDictionary<string, object> values)
    {
        writer.WriteStartObject();
        foreach (var (key, value) in values)
        {
            writer.WriteStartObject(key);
            switch (value)
            {
                case int i: writer.WriteNumber("i", i); break;
                case float f: writer.WriteNumber("f", float.IsFinite(f) ? f : 0f); break;
                case string s: writer.WriteString("s", s); break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
    }

    private static Dictionary<string, object> Parse(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");

        var values = new Dictionary<string, object>();
        foreach (var entry in root.EnumerateObject())
        {
            var typed = entry.Value;
            if (typed.ValueKind != JsonValueKind.Object) throw new FormatException($"entry \"{entry.Name}\" is not an object");
            using var members = typed.EnumerateObject();
            if (!members.MoveNext()) throw new FormatException($"entry \"{entry.Name}\" is empty");
            var member = members.Current;
            values[entry.Name] = member.Name switch
            {
                "i" => member.Value.GetInt32(),
                "f" => member.Value.GetSingle(),
                "s" => member.Value.GetString() ?? throw new FormatException($"entry \"{entry.Name}\" has a null text"),
                _ => throw new FormatException($"entry \"{entry.Name}\" has unknown type \"{member.Name}\""),
            };
        }
        return values;
    }

    // A temporary file left next to the store is a save that never reached its rename: the store itself is still the last good one.
    private static void DiscardUnfinishedSave(string temp)
    {
        if (!File.Exists(temp)) return;
        try
        {
            File.Delete(temp);
            Debug.LogWarning($"Removed the unfinished preferences save {temp}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not remove the unfinished preferences save {temp}: {e.Message}");
        }
    }

    private static string? SetAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var n = 1; File.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
