namespace Verbora.Server.Practice;

/// <summary>
/// Judges a practice log as the app does: +1 for each right answer, -3 for each wrong one. The verdict of an
/// entry comes from its answer text and the stored question, never from the client's own flag.
/// </summary>
internal static class PracticeScoring
{
    public const int RightPoints = 1;
    public const int WrongPoints = -3;

    /// <summary>The answer text the app logs for a completed match-words question.</summary>
    public const string AllPairsMatched = "All word pairs matched";

    /// <summary>A built sentence and an accepted one agree when they are equal without spaces, ignoring letter case.</summary>
    public static bool SentenceMatches(string built, string accepted) =>
        string.Equals(WithoutSpaces(built).ToLowerInvariant(), WithoutSpaces(accepted).ToLowerInvariant(), StringComparison.Ordinal);

    /// <summary>Only the space character goes; tabs, punctuation and apostrophes count.</summary>
    public static string WithoutSpaces(string text) => text.Replace(" ", "", StringComparison.Ordinal);

    public static bool IsRight(PracticeQuestion question, string answer) => question.Type switch
    {
        PracticeQuestion.MatchWords => answer == AllPairsMatched,
        PracticeQuestion.ChooseSentence => question.CorrectIndex >= 0 && question.CorrectIndex < question.Sentences.Count
                                           && answer == question.Sentences[question.CorrectIndex],
        _ => question.Answers.Any(accepted => SentenceMatches(answer, accepted)),
    };

    /// <summary>
    /// Score, first-try rights and wrong entries of a log. Null (with the reason) when the log names a question
    /// outside <paramref name="issued"/>, a course other than the question's, or answers a question again after
    /// it was answered right.
    /// </summary>
    public static (PracticeVerdict? Verdict, string? Problem) Judge(IReadOnlyList<LoggedAnswer> logs, IReadOnlyDictionary<string, PracticeQuestion> issued)
    {
        var score = 0;
        var corrects = 0;
        var incorrects = 0;
        var tried = new HashSet<string>(StringComparer.Ordinal);
        var done = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in logs)
        {
            if (!issued.TryGetValue(entry.Qid, out var question))
                return (null, $"question '{entry.Qid}' was not issued");
            if (entry.Cid != question.Cid)
                return (null, $"question '{entry.Qid}' belongs to '{question.Cid}', not '{entry.Cid}'");
            if (done.Contains(entry.Qid))
                return (null, $"question '{entry.Qid}' was answered again after a right answer");

            var firstTry = tried.Add(entry.Qid);
            if (IsRight(question, entry.Answer))
            {
                done.Add(entry.Qid);
                score += RightPoints;
                if (firstTry)
                    corrects++;
            }
            else
            {
                score += WrongPoints;
                incorrects++;
            }
        }

        return (new PracticeVerdict(score, corrects, incorrects), null);
    }
}

/// <summary>One entry of the submitted log.</summary>
internal sealed record LoggedAnswer(string Qid, string Cid, string Answer);

internal sealed record PracticeVerdict(int Score, int Corrects, int Incorrects);
