/*
 * Compares the feed with a stored set of seen ids and keeps the difference as pending items. The
 * first enable loads the ids and only then starts Poll, so the first reply is already judged
 * against them. Each round FetchMotivations posts the credentials, and OnReply rebuilds both lists
 * and raises the event. Items stay pending until MarkNewAsSeen or MarkAsSeen puts their ids in the
 * set and saves it.
 */
using System.Collections;
using Verbora.App.Account;
using Verbora.App.Shell;
using Verbora.Engine;
using Verbora.Engine.Json;

namespace Verbora.App.Feed;

/// <summary>
/// Polls the feed in the background and raises <see cref="OnNewMotivationsFound"/> while items the learner has not
/// seen are in it. The seen ids are kept under "seen_motivation_mids" in the form <see cref="MidOf"/> gives.
/// </summary>
public sealed class MotivationsChecker : Component
{
    public sealed class Motivation
    {
        public string mid = "";
        public string type = "";
        public string header = "";
        public string date = "";
        public string source = "";
        public int likes;
        public bool liked;
    }

    public const string PREF_KEY = PrefKeys.SeenMotivationMids;

    public static MotivationsChecker? instance;

    public string fetch_motivations_url = "";
    /// <summary>
    /// Read once, at the first enable; the interval below is read again on each round.
    /// </summary>
    public bool autoCheck = true;
    public float checkIntervalSeconds = 60f;

    /// <summary>Seconds from the scene's start to the first poll.</summary>
    public const float FirstPollDelay = 1.5f;

    /// <summary>
    /// Raised for each accepted reply that leaves items pending, so handlers must expect repeats
    /// for the same items.
    /// </summary>
    public event Action? OnNewMotivationsFound;

    public List<Motivation> allMotivations { get; } = new();
    public List<Motivation> pendingNewMotivations { get; } = new();
    public HashSet<string> seenMids { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Keeps a later disable and enable from reloading the ids or starting a second poll.
    /// </summary>
    private bool _started;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Checked so that a destroyed checker does not clear the reference to another that has
        // since taken its place.
        if (instance == this) instance = null;
    }

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        LoadSeenMids();
        if (autoCheck) StartCoroutine(Poll());
    }

    /// <summary>An item's id: the "mid" value as compact JSON text (17 for a number, "17" with its quotes for a string).</summary>
    public static string MidOf(JSONNode mid) => mid.ToString();

    private IEnumerator Poll()
    {
        yield return new WaitForSeconds(FirstPollDelay);
        while (true)
        {
            // The request runs in its own coroutine, so the interval counts from its start, not
            // from its reply.
            FetchMotivations();
            yield return new WaitForSeconds(checkIntervalSeconds);
        }
    }

    public void FetchMotivations()
    {
        var credentials = Authenticator.TryGetAuthentication("the feed check is skipped");
        // A round that cannot be sent is simply skipped; the lists stay as they are and the loop
        // tries again after the interval.
        if (credentials is null || BroadCaster.instance is not { } broadcaster || !gameObject.activeInHierarchy) return;
        StartCoroutine(broadcaster.PostReturn(fetch_motivations_url, credentials, OnReply));
    }

    public void OnReply(JSONNode reply)
    {
        // Any other code leaves both lists untouched, whereas a 200 without "motivations" empties
        // them and raises nothing.
        if (!reply["code"].IsNumberEqual(200)) return;
        allMotivations.Clear();
        pendingNewMotivations.Clear();
        var list = reply["motivations"];
        if (!list.Exists) return;
        foreach (var item in list.Children)
        {
            var motivation = new Motivation
            {
                mid = MidOf(item["mid"]),
                type = item["type"].Value,
                header = item["header"].Value,
                date = item["date"].Value,
                source = item["source"].Value,
                likes = item["likes"].AsInt,
                liked = item["liked"].AsBool,
            };
            allMotivations.Add(motivation);
            if (!seenMids.Contains(motivation.mid)) pendingNewMotivations.Add(motivation);
        }
        if (pendingNewMotivations.Count > 0) OnNewMotivationsFound?.Invoke();
    }

    public void LoadSeenMids()
    {
        seenMids.Clear();
        var stored = PlayerPrefs.GetString(PREF_KEY, "");
        if (string.IsNullOrEmpty(stored)) return;
        foreach (var piece in stored.Split(','))
        {
            // Empty and blank pieces are dropped and the rest trimmed, so "17,, 18" loads 17 and
            // 18.
            if (piece.Length == 0) continue;
            var id = piece.Trim();
            if (id.Length > 0) seenMids.Add(id);
        }
    }

    public void SaveSeenMids()
    {
        PlayerPrefs.SetString(PREF_KEY, string.Join(",", seenMids));
        PlayerPrefs.Save();
    }

    public void MarkNewAsSeen()
    {
        // NewItemMark calls this on every frame while the feed shows; without this return each
        // frame would write the preferences.
        if (pendingNewMotivations.Count == 0) return;
        foreach (var item in pendingNewMotivations) seenMids.Add(item.mid);
        pendingNewMotivations.Clear();
        SaveSeenMids();
    }

    public void MarkAsSeen(IEnumerable<string> ids)
    {
        var added = false;
        // The |= operator does not short-circuit, so each id is added even after one has proved
        // new.
        foreach (var id in ids) added |= seenMids.Add(id);
        if (!added) return;
        // Reached only when the set grew; pending items are matched against the whole set, not
        // just the ids passed in.
        pendingNewMotivations.RemoveAll(m => seenMids.Contains(m.mid));
        SaveSeenMids();
    }
}
