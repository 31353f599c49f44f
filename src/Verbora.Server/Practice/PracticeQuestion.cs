/*
 * Holds a practice question of any of three types in one record; the type decides which members
 * matter, and the others may keep their empty defaults. Problem checks the ids first, then the
 * members its type needs, and returns the first fault it meets as text. A caller must therefore
 * test the result for null before using the question.
 */
namespace Verbora.Server.Practice;

/// <summary>One stored practice question, in the members the practice reply carries.</summary>
internal sealed record PracticeQuestion
{
    public const string MatchWords = "match_words";
    public const string ChooseSentence = "choose_sentence";
    public const string MakeSentence = "make_sentence";

    public required string Qid { get; init; }
    public required string Cid { get; init; }
    public required string Type { get; init; }
    public string Question { get; init; } = "";
    public IReadOnlyList<string> LeftWords { get; init; } = [];
    public IReadOnlyList<string> RightWords { get; init; } = [];
    public IReadOnlyList<string> Sentences { get; init; } = [];
    public int CorrectIndex { get; init; }
    public IReadOnlyList<string> Answers { get; init; } = [];

    /// <summary>The offered word boxes, separated by single spaces.</summary>
    public string Options { get; init; } = "";

    /// <summary>Why the question could never be answered right (or is not one we can store); null when it is sound.</summary>
    public string? Problem()
    {
        if (string.IsNullOrWhiteSpace(Qid) || string.IsNullOrWhiteSpace(Cid))
            return "it needs a qid and a cid";
        switch (Type)
        {
            case MatchWords:
                if (LeftWords.Count == 0)
                    return "a match_words question needs left words";
                // Spare right words are allowed: 3 left with 4 right passes, 3 left with 2 right
                // does not.
                if (RightWords.Count < LeftWords.Count)
                    return "a match_words question needs a right word for every left word";
                return null;
            case ChooseSentence:
                if (Sentences.Count == 0)
                    return "a choose_sentence question needs sentences";
                // The index counts from zero, so 4 sentences allow 0 to 3.
                if (CorrectIndex < 0 || CorrectIndex >= Sentences.Count)
                    return $"correctIndex {CorrectIndex} lies outside its {Sentences.Count} sentences";
                return null;
            case MakeSentence:
                // One answer with text left after its spaces are removed is enough; blank ones
                // beside it do no harm.
                if (!Answers.Any(a => PracticeScoring.WithoutSpaces(a).Length > 0))
                    return "a make_sentence question needs an accepted answer";
                if (string.IsNullOrWhiteSpace(Options))
                    return "a make_sentence question needs options";
                return null;
            default:
                // Types are compared exactly, so a different letter case also ends here.
                return $"unknown type '{Type}'";
        }
    }
}
