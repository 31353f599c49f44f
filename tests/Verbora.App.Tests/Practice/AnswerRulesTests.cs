using Verbora.Server.Practice;
using QA = Verbora.App.Practice.QA;

namespace Verbora.App.Tests.Practice;

/// <summary>
/// The make-sentence comparison, one table for both sides: the app judges the built words with it, and the
/// backend judges the logged answer again with its own copy, so the two must agree case by case.
/// </summary>
public sealed class AnswerRulesTests
{
    [Theory]
    [InlineData("I|am|a|student", "I am a student", true)]
    [InlineData("I|a|am|student", "I am a student", false)]      // every word right, the order wrong
    [InlineData("i|AM", "I am", true)]                            // letter case is ignored
    [InlineData("Ia|m", "I am", true)]                            // word boundaries are not compared
    [InlineData("I|live|in|New York", "I live in New York", true)] // a box holding a space counts without it
    [InlineData("I|live|in|NewYork", "I live in New York", true)]
    [InlineData("I|am|a|student.", "I am a student", false)]     // punctuation counts
    [InlineData("don't", "dont", false)]                          // so do apostrophes
    [InlineData("I\tam", "I am", false)]                          // only the space character is removed
    [InlineData("I|am", "  I   am  ", true)]
    [InlineData("", "", true)]
    [InlineData("I|am", "", false)]
    public void A_built_sentence_matches_an_accepted_one_without_spaces_and_case(string boxes, string accepted, bool right)
    {
        var built = QA.BuiltAnswer(boxes.Length == 0 ? [] : boxes.Split('|'));

        Assert.Equal(right, QA.SentenceMatches(built, accepted));
        Assert.Equal(right, PracticeScoring.SentenceMatches(built, accepted));
    }

    [Fact]
    public void The_built_answer_keeps_its_case_and_loses_its_spaces()
    {
        Assert.Equal("IliveinNewYork.", QA.BuiltAnswer(["I", "live", "in", "New York."]));
    }
}
