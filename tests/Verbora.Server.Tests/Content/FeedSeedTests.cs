/*
 * Checks the seed feed and stories together with the media files they name. Both JSON files are
 * read once into static lists; MediaPath turns each relative path into an existing file, and the
 * tests then look into its bytes for the format, the picture size, or the order and length of a
 * video.
 */
using System.Buffers.Binary;
using System.Text.Json;
using System.Text.RegularExpressions;
using Verbora.Server.Courses;

namespace Verbora.Server.Tests.Content;

/// <summary>What the feed and story routes and players rely on in content/feed and content/stories.</summary>
public sealed partial class FeedSeedTests
{
    /// <summary>
    /// A missing file or member throws during static initialisation, so the tests fail instead of
    /// passing over an empty list.
    /// </summary>
    private static readonly List<JsonElement> Items =
        SeedContent.Read("feed/feed.json").GetProperty("motivations").EnumerateArray().ToList();

    private static readonly List<JsonElement> Stories =
        SeedContent.Read("stories/stories.json").GetProperty("stories").EnumerateArray().ToList();

    private static string Text(JsonElement e, string member) => e.GetProperty(member).GetString() ?? "";

    [Fact]
    public void The_feed_has_voices_and_videos_with_unique_ids_in_both_id_forms()
    {
        Assert.True(Items.Count(i => Text(i, "type") == "voice") >= 8);
        Assert.True(Items.Count(i => Text(i, "type") == "video") >= 4);
        // Closes the set: the two counts above would not notice an item of a third type.
        Assert.All(Items, i => Assert.Contains(Text(i, "type"), new[] { "voice", "video" }));

        // Ids are compared as their compact JSON text, so 1 and "1" would be different items.
        var mids = Items.Select(i => i.GetProperty("mid")).ToList();
        Assert.Equal(mids.Count, mids.Select(m => m.GetRawText()).Distinct().Count());
        // Both forms have to occur, so that the seed data exercises numeric ids as well as text
        // ones.
        Assert.Contains(mids, m => m.ValueKind == JsonValueKind.Number);
        Assert.Contains(mids, m => m.ValueKind == JsonValueKind.String);
        Assert.All(mids, m => Assert.True(m.ValueKind is JsonValueKind.Number or JsonValueKind.String));
    }

    [Fact]
    public void Every_card_has_a_Persian_title_and_date()
    {
        Assert.All(Items, i =>
        {
            // One character of the Arabic block is enough, and Persian digits belong to it, so a
            // date in such digits passes.
            Assert.Matches(Persian(), Text(i, "header"));
            Assert.Matches(Persian(), Text(i, "date"));
        });
        Assert.All(Stories, s => Assert.Matches(Persian(), Text(s, "title")));
    }

    [Fact]
    public void A_voice_clip_is_Ogg_or_MP3_and_its_content_matches_its_extension()
    {
        foreach (var item in Items.Where(i => Text(i, "type") == "voice"))
        {
            var source = Text(item, "source");
            var bytes = File.ReadAllBytes(MediaPath(source));
            switch (Path.GetExtension(source))
            {
                case ".ogg":
                    Assert.Equal("OggS"u8.ToArray(), bytes[..4]);
                    break;
                case ".mp3":
                    // An MP3 starts with an ID3 tag or directly with a frame, whose first eleven
                    // bits are set: for 0xFF 0xFB, 0xFB & 0xE0 gives 0xE0.
                    Assert.True(bytes.AsSpan(0, 3).SequenceEqual("ID3"u8) || (bytes[0] == 0xFF && (bytes[1] & 0xE0) == 0xE0), source);
                    break;
                default:
                    Assert.Fail(source + " is neither .ogg nor .mp3");
                    break;
            }
        }
    }

    [Fact]
    public void Feed_and_story_videos_are_short_mp4s_with_their_index_in_front()
    {
        var videos = Items.Where(i => Text(i, "type") == "video").Select(i => Text(i, "source"))
            .Concat(Stories.Select(s => Text(s, "video")));
        Assert.All(videos, video =>
        {
            var path = MediaPath(video);
            Assert.EndsWith(".mp4", video);
            var boxes = Mp4Boxes.TopLevel(path);
            // With the index before the media data, a player can start before it has the whole
            // file. IndexOf gives -1 for a missing box, so a file without moov fails the first
            // test and one without mdat fails the second.
            Assert.True(boxes.IndexOf("moov") is >= 0 and var moov && moov < boxes.IndexOf("mdat"), video);
            // An unreadable duration becomes 0, which lies below the range and fails.
            Assert.InRange(Mp4Duration.ReadSeconds(path) ?? 0, 2, 30);
        });
    }

    [Fact]
    public void Six_stories_with_unique_ids_and_a_square_PNG_icon_each()
    {
        Assert.Equal(6, Stories.Count);
        Assert.Equal(Stories.Count, Stories.Select(s => Text(s, "sid")).Distinct().Count());
        Assert.All(Stories, s =>
        {
            Assert.Matches("^[A-Za-z0-9-]+$", Text(s, "sid"));
            var png = File.ReadAllBytes(MediaPath(Text(s, "icon")));
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
            // After the 8-byte signature come the first chunk's length and type, 4 bytes each, so
            // the width starts at byte 16 and the height at 20, both big-endian.
            uint width = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(16)), height = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(20));
            Assert.Equal(width, height);
            Assert.InRange(width, 64u, 512u);
        });
    }

    /// <summary>A media path is relative to content/ and can name nothing outside it.</summary>
    private static string MediaPath(string relative)
    {
        // Checked before the path is combined, because Path.Combine would let a rooted path
        // replace the content folder.
        Assert.Matches(SafeRelativePath(), relative);
        var path = Path.Combine(SeedContent.Folder, relative);
        Assert.True(File.Exists(path), relative + " is missing: run tools/make-feed-media.sh");
        return path;
    }

    /// <summary>
    /// A dot may stand only before the extension and each part needs a name, so "../a.ogg",
    /// "/a.ogg" and upper-case names do not match.
    /// </summary>
    [GeneratedRegex("^[a-z0-9-]+(/[a-z0-9-]+)*\\.[a-z0-9]+$")]
    private static partial Regex SafeRelativePath();

    [GeneratedRegex("[\u0600-\u06FF]")]
    private static partial Regex Persian();
}
