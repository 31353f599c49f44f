/*
 * Checks the feed's small conversions and the checker's seen set without a server. Type texts,
 * clocks, extensions, format hints, file names and addresses are tested as plain input and output.
 * The checker tests hand parsed replies to OnReply and follow each id from pending to seen to the
 * stored preference. That preference is what a later checker starts from, so tests that care about
 * it set or clear it before creating one.
 */
using Verbora.App.Feed;
using Verbora.App.Shell;
using Verbora.App.Tests.Support;
using Verbora.Engine;
using Verbora.Engine.Json;
using static Verbora.App.Feed.MotivationItem;

namespace Verbora.App.Tests.Feed;

/// <summary>The feed's small rules: kinds, ids, the seen set, clocks, sound formats and file extensions, playable addresses.</summary>
public sealed class FeedRulesTests : IDisposable
{
    /// <summary>
    /// Replies are handed to the checker directly, so this address needs no server behind it.
    /// </summary>
    private readonly AppSession _app = new("http://127.0.0.1:9");

    public void Dispose() => _app.Dispose();

    [Theory]
    [InlineData("voice", 0)]
    [InlineData("Voice", 0)]
    [InlineData("video", 1)]
    [InlineData("Video", 1)]
    [InlineData("0", 0)]
    [InlineData("1", 1)]
    [InlineData("2", 2)]         // a number gives its value: no card of its own, so it is skipped
    [InlineData("VOICE", null)]  // names are case-sensitive
    [InlineData("picture", null)]
    [InlineData("Voice,Video", null)]
    [InlineData("", null)]
    public void A_type_text_converts_by_its_name_or_its_number(string text, int? expected) =>
        Assert.Equal(expected, Motivation.TypeValue(text));

    /// <summary>
    /// The quotes belong to the id: the number 17 and the string "17" stay two different ids.
    /// Escapes are kept too, so an id can be compared and stored exactly as it came.
    /// </summary>
    [Theory]
    [InlineData("{\"mid\":17}", "17")]
    [InlineData("{\"mid\":\"17\"}", "\"17\"")]
    [InlineData("{\"mid\":\"v-1\"}", "\"v-1\"")]
    [InlineData("{\"mid\":\"a\\\"b\"}", "\"a\\\"b\"")]
    [InlineData("{\"mid\":\"سلام\"}", "\"سلام\"")]
    public void A_mid_is_its_compact_json_text(string reply, string expected) =>
        Assert.Equal(expected, MotivationsChecker.MidOf(JSON.Parse(reply)["mid"]));

    /// <summary>
    /// Turning autoCheck off in the setup callback keeps the checker from asking by itself, so
    /// OnReply is its only source of items.
    /// </summary>
    private static MotivationsChecker Checker() =>
        new GameObject("Checker").AddComponent<MotivationsChecker>(c => c.autoCheck = false);

    [Theory]
    [InlineData(" 12, 15,,17 ", new[] { "12", "15", "17" })]
    [InlineData("\"v-1\",3", new[] { "\"v-1\"", "3" })]
    [InlineData("", new string[0])]
    [InlineData(",,", new string[0])]
    public void The_stored_seen_set_loads_its_trimmed_non_empty_pieces(string stored, string[] expected)
    {
        // The preference has to be written before the checker is created, because the set is
        // loaded then. " 12, 15,,17 " is split at the commas, trimmed, and loses its empty piece.
        // Both sides are sorted because a set promises no order.
        PlayerPrefs.SetString(PrefKeys.SeenMotivationMids, stored);
        var checker = Checker();
        Assert.Equal(expected.Order(), checker.seenMids.Order());
    }

    [Fact]
    public void A_reply_makes_unseen_items_pending_and_marking_them_stores_their_ids_in_their_own_form()
    {
        var checker = Checker();
        var raised = 0;
        checker.OnNewMotivationsFound += () => raised++;
        const string Reply = "{\"code\":200,\"motivations\":[{\"mid\":17,\"type\":\"voice\"},{\"mid\":\"17\",\"type\":\"voice\"},{\"mid\":\"v-1\",\"type\":\"video\",\"likes\":4,\"liked\":true}]}";

        checker.OnReply(JSON.Parse(Reply));
        // The event is raised once for a reply, not once for each of its three new items.
        Assert.Equal(1, raised);
        Assert.Equal(["17", "\"17\"", "\"v-1\""], checker.pendingNewMotivations.Select(m => m.mid));
        Assert.Equal((4, true), (checker.allMotivations[2].likes, checker.allMotivations[2].liked));

        // Only the string id is marked. The number 17 stays pending, which shows that the two
        // forms are not mixed up.
        checker.MarkAsSeen(["\"17\""]);
        Assert.Equal(["17", "\"v-1\""], checker.pendingNewMotivations.Select(m => m.mid));
        checker.MarkNewAsSeen();
        Assert.Empty(checker.pendingNewMotivations);
        // The ids are stored joined by commas, quotes included, and sorted here because their
        // stored order does not matter.
        Assert.Equal(["\"17\"", "\"v-1\"", "17"], PlayerPrefs.GetString(PrefKeys.SeenMotivationMids).Split(',').Order());

        // Saved at once: a new run reads the same set, and the same reply then raises nothing.
        PlayerPrefs.Reset();
        var next = Checker();
        next.OnNewMotivationsFound += () => raised++;
        next.OnReply(JSON.Parse(Reply));
        Assert.Equal(1, raised);
        Assert.Empty(next.pendingNewMotivations);
    }

    [Fact]
    public void Marking_nothing_new_writes_nothing_and_a_reply_without_items_raises_nothing()
    {
        var checker = Checker();
        // With nothing pending the preference is not even created.
        checker.MarkNewAsSeen();
        Assert.False(PlayerPrefs.HasKey(PrefKeys.SeenMotivationMids));

        checker.OnReply(JSON.Parse("{\"code\":200,\"motivations\":[{\"mid\":5}]}"));
        checker.MarkNewAsSeen();
        // The key is deleted so that any write would show. Id 5 is still in the checker's memory,
        // so marking it again changes nothing and must not bring the key back.
        PlayerPrefs.DeleteKey(PrefKeys.SeenMotivationMids);
        checker.MarkAsSeen(["5"]);
        Assert.False(PlayerPrefs.HasKey(PrefKeys.SeenMotivationMids));

        var raised = 0;
        checker.OnNewMotivationsFound += () => raised++;
        // A good reply without a list counts as an empty one: the item from the earlier reply
        // leaves allMotivations, and no event is raised.
        checker.OnReply(JSON.Parse("{\"code\":200}"));
        Assert.Equal((0, 0, 0), (raised, checker.allMotivations.Count, checker.pendingNewMotivations.Count));
        // Item 9 has not been seen, but the code is not 200, so the reply raises nothing.
        checker.OnReply(JSON.Parse("{\"code\":500,\"motivations\":[{\"mid\":9}]}"));
        Assert.Equal(0, raised);
    }

    /// <summary>
    /// The hours part appears at 3600 and not before. 3725 is 1 hour, 2 minutes and 5 seconds, and
    /// 360,000 shows that hours may grow to three digits.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(75, "01:15")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "01:00:00")]
    [InlineData(3725, "01:02:05")]
    [InlineData(360_000, "100:00:00")]
    public void The_clock_shows_minutes_and_seconds_and_hours_from_an_hour_on(int seconds, string expected) =>
        Assert.Equal(expected, SecondsToSmartClock(seconds));

    /// <summary>
    /// Only the last segment of the address path counts, without query or fragment and in lower
    /// case, so "clip.OGG?expires=1" gives ".ogg" while "a.ogg/clip" has no extension. Unknown
    /// extensions, and texts that are not full web addresses, fall back to ".mp3".
    /// </summary>
    [Theory]
    [InlineData("http://h/media/clip.OGG?expires=1&signature=ab", ".ogg")]
    [InlineData("https://h/a/clip.m4a#t=3", ".m4a")]
    [InlineData("http://h/a/clip.flac", ".flac")]
    [InlineData("http://h/a/clip", ".mp3")]
    [InlineData("http://h/a/clip.wma", ".mp3")]
    [InlineData("http://h/a.ogg/clip", ".mp3")]
    [InlineData("clip.ogg", ".mp3")]
    [InlineData("/media/clip.ogg", ".mp3")]
    [InlineData("not a url", ".mp3")]
    public void The_saved_voice_takes_the_sound_extension_of_its_address(string url, string expected) =>
        Assert.Equal(expected, GetAudioExtension(url));

    /// <summary>
    /// Unlike the extension rule above, this one neither cuts the query nor ignores case, so
    /// "clip.mp3?x=1" and "clip.MP3" both give UNKNOWN.
    /// </summary>
    [Theory]
    [InlineData("http://h/clip.mp3", AudioType.MPEG)]
    [InlineData("http://h/clip.wav", AudioType.WAV)]
    [InlineData("http://h/clip.ogg", AudioType.OGGVORBIS)]
    [InlineData("http://h/clip.MP3", AudioType.UNKNOWN)]
    [InlineData("http://h/clip.mp3?x=1", AudioType.UNKNOWN)]
    [InlineData("http://h/clip.opus", AudioType.UNKNOWN)]
    public void The_format_hint_reads_the_end_of_the_whole_address(string url, AudioType expected) =>
        Assert.Equal(expected, GetAudioType(url));

    [Theory]
    [InlineData(true, "video", "http://h/v.mp4", "verbora_motivation_video_638000000000000000.mp4")]
    [InlineData(false, "voice", "http://h/v.OGG?x", "verbora_motivation_voice_638000000000000000.ogg")]
    [InlineData(false, "voice", "http://h/v", "verbora_motivation_voice_638000000000000000.mp3")]
    public void A_saved_file_is_named_by_kind_time_and_extension(bool isVideo, string _, string url, string expected) =>
        Assert.Equal(expected, MediaFileName(isVideo, url, 638_000_000_000_000_000));

    [Theory]
    [InlineData("http://127.0.0.1:5080/media/content/feed/a.ogg", true)]
    [InlineData("https://school.example/x.mp4", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("../secret.mp4", false)]
    [InlineData("ftp://h/x.mp4", false)]
    [InlineData("http:///x.mp4", false)]
    [InlineData("", false)]
    public void Only_http_addresses_are_opened_by_a_player(string address, bool expected) =>
        Assert.Equal(expected, MediaAddress.IsPlayable(address));
}
