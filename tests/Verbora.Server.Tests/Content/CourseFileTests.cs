/*
 * Checks the lessons of the seed course against the rules that other code depends on: ids,
 * numbering, stages, words and video paths. The lessons are held in one static list; tests pick
 * from it with OfType, read members with Text and judge wording with AssertEnglish and
 * AssertPersian. Lessons come as full, summary or special, and several rules apply to only some of
 * these.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Verbora.Server.Progress;

namespace Verbora.Server.Tests.Content;

/// <summary>What the catalogue, the lesson player and the quiz rely on in content/course.json.</summary>
public sealed partial class CourseFileTests
{
    private static readonly IReadOnlyList<JsonElement> Lessons = SeedContent.Lessons;

    private static IEnumerable<JsonElement> OfType(string type) =>
        Lessons.Where(l => l.GetProperty("type").GetString() == type);

    /// <summary>
    /// A missing member throws and so fails the test; a JSON null becomes an empty string.
    /// </summary>
    private static string Text(JsonElement element, string member) => element.GetProperty(member).GetString() ?? "";

    [Fact]
    public void Course_ids_are_unique_safe_file_names_and_never_a_preference_key()
    {
        string[] reserved = ["uid", "token", "cid", "lvl", "music", "sound-effects", "cheer-effects", "seen_motivation_mids", "effect", "audio"];
        var cids = Lessons.Select(l => Text(l, "cid")).ToList();

        // Case is ignored because ids name files, and some file systems treat names that differ
        // only in case as one.
        Assert.Equal(cids.Count, cids.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        Assert.All(cids, cid =>
        {
            Assert.Matches(SafeId(), cid);
            Assert.DoesNotContain(cid, reserved);
        });
    }

    [Fact]
    public void Full_lessons_are_numbered_1_to_80_summaries_one_per_stage_and_two_specials()
    {
        // Comparing the sorted numbers with the whole range catches a gap, a duplicate and an
        // extra number alike.
        Assert.Equal(Enumerable.Range(1, 80), OfType("full").Select(l => l.GetProperty("index").GetInt32()).Order());
        Assert.Equal(Enumerable.Range(1, 8), OfType("summary").Select(l => l.GetProperty("index").GetInt32()).Order());
        // The names are not made distinct, so a stage with two summaries fails as well as one with
        // none.
        Assert.Equal(Enum.GetNames<EducationStage>().Order(), OfType("summary").Select(l => Text(l, "stage")).Order());
        Assert.Equal([1, 2], OfType("special").Select(l => l.GetProperty("index").GetInt32()).Order());
        // A lesson of any fourth type would make this sum fall short of the total.
        Assert.Equal(Lessons.Count, OfType("full").Count() + OfType("summary").Count() + OfType("special").Count());
    }

    [Fact]
    public void A_full_lesson_belongs_to_the_stage_its_number_reaches_and_every_stage_has_lessons()
    {
        // The stage written in the file must agree with the one LevelModel works out from the
        // lesson number, so a change to its limits needs a change to the course too.
        Assert.All(OfType("full"), l =>
            Assert.Equal(LevelModel.StageFor(l.GetProperty("index").GetInt32()).ToString(), Text(l, "stage")));
        Assert.Equal(Enum.GetNames<EducationStage>().Order(), OfType("full").Select(l => Text(l, "stage")).Distinct().Order());
    }

    [Fact]
    public void Every_lesson_is_a_known_stage_with_a_reward_and_free_lessons_are_open()
    {
        Assert.All(Lessons, l =>
        {
            // The case must match as well: "Free" is accepted, "free" is not.
            Assert.True(Enum.TryParse<EducationStage>(Text(l, "stage"), ignoreCase: false, out _), Text(l, "stage"));
            Assert.True(l.GetProperty("xpReward").GetInt32() > 0);
            Assert.False(string.IsNullOrWhiteSpace(Text(l, "topic")));
            AssertPersian(Text(l, "topicFa"));
        });
        // Special lessons are left out, so a locked special in the free stage is allowed.
        Assert.All(OfType("full").Concat(OfType("summary")).Where(l => Text(l, "stage") == "Free"),
            l => Assert.False(l.GetProperty("locked").GetBoolean(), Text(l, "cid")));
    }

    [Fact]
    public void Each_lesson_teaches_4_to_8_words_with_meaning_and_a_translated_example()
    {
        Assert.All(Lessons, l =>
        {
            var words = l.GetProperty("words").EnumerateArray().ToList();
            Assert.InRange(words.Count, 4, 8);
            Assert.All(words, w =>
            {
                AssertEnglish(Text(w, "en"));
                AssertEnglish(Text(w, "example"));
                AssertPersian(Text(w, "fa"));
                AssertPersian(Text(w, "exampleFa"));
            });
            Assert.Equal(words.Count, words.Select(w => Text(w, "en")).Distinct().Count());
        });
    }

    [Fact]
    public void A_summary_reviews_words_of_its_own_stage_exactly_as_taught()
    {
        foreach (var summary in OfType("summary"))
        {
            // Whole words are compared as raw JSON, so a summary must copy the translation, the
            // examples and even the member order and spacing of the full lesson.
            var taught = OfType("full").Where(l => Text(l, "stage") == Text(summary, "stage"))
                .SelectMany(l => l.GetProperty("words").EnumerateArray()).Select(w => w.GetRawText()).ToHashSet();
            Assert.All(summary.GetProperty("words").EnumerateArray(), w => Assert.Contains(w.GetRawText(), taught));
        }
    }

    [Fact]
    public void A_word_is_taught_in_only_one_lesson_so_quiz_answers_are_unambiguous()
    {
        // Summaries are left out because they repeat taught words on purpose.
        var taught = OfType("full").Concat(OfType("special")).SelectMany(l => l.GetProperty("words").EnumerateArray()).ToList();
        // Lower-cased first, so "Book" in one lesson and "book" in another count as the same word.
        Assert.Empty(taught.GroupBy(w => Text(w, "en").ToLowerInvariant()).Where(g => g.Count() > 1).Select(g => g.Key));
        Assert.Empty(taught.GroupBy(w => Text(w, "fa")).Where(g => g.Count() > 1).Select(g => g.Key));
    }

    [Fact]
    public void Each_video_is_named_after_its_lesson_inside_the_videos_folder()
    {
        Assert.All(Lessons, l => Assert.Equal($"videos/{Text(l, "cid")}.mp4", Text(l, "video")));
    }

    private static void AssertEnglish(string text)
    {
        Assert.False(string.IsNullOrWhiteSpace(text));
        Assert.Equal(text.Trim(), text);
        Assert.DoesNotMatch(ArabicScript(), text);
    }

    /// <summary>Persian letters only in their Persian forms (no Arabic yeh or kaf), no stray spaces.</summary>
    private static void AssertPersian(string text)
    {
        // One character of the script is enough, so Latin letters or digits may stand in the same
        // text.
        Assert.Matches(ArabicScript(), text);
        Assert.Equal(text.Trim(), text);
        Assert.DoesNotContain("  ", text);
        Assert.DoesNotMatch("[\u064A\u0643]", text);
        // A zero-width non-joiner belongs between two letters; at the start or end of a word it is
        // refused.
        Assert.DoesNotMatch("\u200C(\\s|$)|(^|\\s)\u200C", text);
    }

    /// <summary>
    /// Without dots, slashes or spaces, an id can stand in a path such as videos/{cid}.mp4 and add
    /// no folder or extension of its own.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9-]+$")]
    private static partial Regex SafeId();

    [GeneratedRegex("[\u0600-\u06FF]")]
    private static partial Regex ArabicScript();
}
