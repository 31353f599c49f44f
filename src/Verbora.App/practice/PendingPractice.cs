/*
 * Stores a list of practice results as JSON text under one preference key. Keep and Forget each
 * read the whole list, change it and write it back, while All only reads. Nothing is cached
 * between calls, so changing an entry returned by All does not change the store.
 */
using Verbora.App.Shell;
using Verbora.Engine;
using Verbora.Engine.Json;

namespace Verbora.App.Practice;

/// <summary>
/// Practice results waiting for the backend's acceptance, kept in the preference store by submission id (score
/// and log only: the credentials are read afresh when they are sent). The same id sent again counts once.
/// </summary>
public static class PendingPractice
{
    /// <summary>What is kept of one submission.</summary>
    public sealed class Entry
    {
        public string? submissionId;
        public int score;
        public List<QA.Logs> logs = new();
    }

    public sealed class Stored
    {
        public List<Entry> entries = new();
    }

    public static IReadOnlyList<Entry> All() => Read().entries;

    public static void Keep(Course.SubmitCourse record)
    {
        var stored = Read();
        // Removing the same id first makes a repeated Keep replace the entry, which then moves to
        // the end of the list.
        stored.entries.RemoveAll(e => e.submissionId == record.submissionId);
        stored.entries.Add(new Entry { submissionId = record.submissionId, score = record.score, logs = record.logs });
        Write(stored);
    }

    public static void Forget(string? submissionId)
    {
        var stored = Read();
        if (stored.entries.RemoveAll(e => e.submissionId == submissionId) > 0) Write(stored);
    }

    private static Stored Read()
    {
        var text = PlayerPrefs.GetString(PrefKeys.PendingPractice, "");
        var stored = new Stored();
        if (text.Length == 0) return stored;
        JSONNode root;
        try { root = JSON.Parse(text); }
        catch (JSONParseException e)
        {
            Debug.LogWarning($"Pending practice results are unreadable and are dropped: {e.Message}");
            // The unreadable text itself stays in the store until the next Write replaces it.
            return stored;
        }
        foreach (var item in root["entries"].Children)
        {
            var entry = new Entry { submissionId = item["submissionId"].Value, score = item["score"].AsInt };
            // Fields are copied one by one, so a field added to the log is lost on reading unless
            // it is added here too.
            foreach (var log in item["logs"].Children)
                entry.logs.Add(new QA.Logs { answered = log["answered"].AsBool, qid = log["qid"].Value, cid = log["cid"].Value, answer = log["answer"].Value });
            // Forget finds entries by id, so one without an id is left out.
            if (!string.IsNullOrEmpty(entry.submissionId)) stored.entries.Add(entry);
        }
        return stored;
    }

    private static void Write(Stored stored)
    {
        // An absent key reads back as an empty list.
        if (stored.entries.Count == 0) PlayerPrefs.DeleteKey(PrefKeys.PendingPractice);
        else PlayerPrefs.SetString(PrefKeys.PendingPractice, JsonWriter.ToJson(stored));
        PlayerPrefs.Save();
    }
}
