/*
 * Runs single question objects, written as JSON text, through the JSON reader and QA.Parse and
 * checks the fields of the resulting question, without a scene or a backend. The rows pin the
 * fallbacks: a missing or mistyped member gives a default instead of an exception, and the
 * question's type decides which other members are read. The last theory leaves the parser and
 * checks how TextDirection prepares mixed Persian and English text for a right-to-left label.
 */
using Verbora.Engine.Json;
using QA = Verbora.App.Practice.QA;

namespace Verbora.App.Tests.Practice;

/// <summary>How a question object of the reply becomes a question: members by type, texts, defaults.</summary>
public sealed class QuestionParsingTests
{
    private static QA.Question Parse(string json) => QA.Parse(JSON.Parse(json));

    /// <summary>
    /// Null, absent and white-space types fall back to make_sentence, while other text passes
    /// through unchanged, with no check against the known types.
    /// </summary>
    [Theory]
    [InlineData("""{"type":"match_words"}""", "match_words")]
    [InlineData("""{"type":"choose_sentence"}""", "choose_sentence")]
    [InlineData("""{"type":"Match_Words"}""", "Match_Words")]   // another case is another word: asked as make-sentence
    [InlineData("""{"type":"  "}""", "make_sentence")]
    [InlineData("""{"type":null}""", "make_sentence")]
    [InlineData("""{}""", "make_sentence")]
    public void A_missing_or_blank_type_is_make_sentence(string json, string type) => Assert.Equal(type, Parse(json).type);

    /// <summary>
    /// An empty clue counts as absent, so the second row falls through to "q". With both members
    /// missing the text is empty, not null.
    /// </summary>
    [Theory]
    [InlineData("""{"clue":"c","question":"q"}""", "c")]
    [InlineData("""{"clue":"","question":"q"}""", "q")]
    [InlineData("""{"question":"q"}""", "q")]
    [InlineData("""{}""", "")]
    public void The_clue_is_shown_before_the_question(string json, string shown) => Assert.Equal(shown, Parse(json).question);

    [Fact]
    public void Ids_of_any_kind_are_taken_as_their_text()
    {
        var q = Parse("""{"qid":17,"cid":"full-001"}""");
        Assert.Equal(("17", "full-001"), (q.qid, q.cid));
    }

    /// <summary>
    /// An index written as the text "1" is read as 1, but "x" and the fraction 1.5 both give 0. The
    /// number 2 among the sentences becomes the text "2", and a lone text in place of the array
    /// gives no sentences.
    /// </summary>
    [Theory]
    [InlineData("""{"type":"choose_sentence","sentences":["a",2],"correctIndex":"1"}""", new[] { "a", "2" }, 1)]
    [InlineData("""{"type":"choose_sentence","sentences":"a","correctIndex":"x"}""", new string[0], 0)]
    [InlineData("""{"type":"choose_sentence","sentences":["a"],"correctIndex":1.5}""", new[] { "a" }, 0)]
    public void Choose_sentence_reads_its_sentences_and_right_index(string json, string[] sentences, int index)
    {
        var q = Parse(json);
        Assert.Equal(sentences, q.sentences);
        Assert.Equal(index, q.correctIndex);
    }

    /// <summary>
    /// These rows have no type, so they rely on the make_sentence default. The double and trailing
    /// spaces in "am  I " must not produce empty options.
    /// </summary>
    [Theory]
    [InlineData("""{"answers":["I am"],"options":"am  I "}""", new[] { "I am" }, new[] { "am", "I" })]
    [InlineData("""{"answers":"I am","options":["am","I"]}""", new string[0], new string[0])]   // not an array / not a text
    [InlineData("""{"answers":null,"options":""}""", new string[0], new string[0])]
    [InlineData("""{"options":"a\tb c"}""", new string[0], new[] { "a\tb", "c" })]             // split at the space only
    public void Make_sentence_reads_accepted_answers_and_space_separated_options(string json, string[] answers, string[] options)
    {
        var q = Parse(json);
        Assert.Equal(answers, q.answer.answers);
        Assert.Equal(options, q.answer.options);
    }

    [Fact]
    public void Members_of_other_kinds_are_not_read()
    {
        // The members of the other two types are filled in on purpose: their empty results then
        // show that the type kept them from being read.
        var q = Parse("""{"type":"match_words","leftWords":["a"],"rightWords":["b"],"sentences":["s"],"answers":["x"],"options":"y"}""");
        Assert.Equal(["a"], q.leftWords);
        Assert.Equal(["b"], q.rightWords);
        Assert.Empty(q.sentences);
        Assert.Empty(q.answer.answers);
        Assert.Empty(q.answer.options);
    }

    /// <summary>
    /// U+200E, the left-to-right mark, goes after the final punctuation of a line that ends in
    /// English, so that a right-to-left label does not move the full stop to the other end. It
    /// belongs to the line, so the third row has it before the line break. Lines ending in Persian
    /// stay unchanged.
    /// </summary>
    [Theory]
    [InlineData("ترجمه را انتخاب کن:\nI live in New York.", "ترجمه را انتخاب کن:\nI live in New York.\u200E")]
    [InlineData("«New York» یعنی؟", "«New York» یعنی؟")]
    [InlineData("Is it?\nآیا؟", "Is it?\u200E\nآیا؟")]
    [InlineData("", "")]
    public void English_lines_of_a_persian_question_keep_their_final_punctuation(string text, string shown) =>
        Assert.Equal(shown, Verbora.App.Practice.TextDirection.ForRightToLeftLabel(text));
}
