/*
 * Runs a learner's practice from issue to stored result. IssueSetAsync marks a lesson as issued
 * before handing out its questions, and a new submission is judged only for a lesson so marked, so
 * issuing has to come first. SubmitAsync judges the log again through PracticeScoring and the
 * stored questions, then leaves the write and the once-per-lesson decision to the repository's
 * RecordAsync. Refusals come back as outcomes rather than exceptions, and nothing is kept in the
 * service between calls.
 */
using Verbora.Server.Hosting;
using Verbora.Server.Progress;

namespace Verbora.Server.Practice;

/// <summary>Issues practice sets, judges submitted practices and keeps question reports.</summary>
internal sealed partial class PracticeService(
    QuestionRepository questions, PracticeRepository practice, ServerClock clock, ILogger<PracticeService> logger)
{
    /// <summary>Longest report text, in UTF-16 code units as the app counts them.</summary>
    public const int MaxReportLength = 500;

    /// <summary>
    /// Counted in UTF-16 code units; an id of exactly 64 passes and one of 65 is refused.
    /// </summary>
    public const int MaxSubmissionIdLength = 64;

    /// <summary>The questions of the lesson to practise now, remembered as issued; null when nothing is left to practise.</summary>
    public async Task<IReadOnlyList<PracticeQuestion>?> IssueSetAsync(long accountId, CancellationToken cancellationToken)
    {
        var cid = await practice.LessonToPractiseAsync(accountId, cancellationToken);
        if (cid is null)
            return null;
        // Questions the learner reported are left out, so a lesson that has questions can still
        // give an empty set; it is then not marked as issued.
        var set = await questions.ListForLearnerAsync(cid, accountId, cancellationToken);
        if (set.Count == 0)
            return null;
        // Marked before the set is returned: if this write fails, no set goes out whose submission
        // would later be refused as not issued.
        await practice.MarkIssuedAsync(accountId, cid, clock.NowMs, cancellationToken);
        return set;
    }

    /// <summary>
    /// The claimed score is only compared and logged; what is stored and returned is the verdict
    /// worked out from the log.
    /// </summary>
    public async Task<SubmitOutcome> SubmitAsync(long accountId, string submissionId, int claimedScore, IReadOnlyList<LoggedAnswer> logs, CancellationToken cancellationToken)
    {
        if (string.IsNullOrWhiteSpace(submissionId) || submissionId.Length > MaxSubmissionIdLength)
            return SubmitOutcome.Invalid("the submission id is empty or too long");

        // Looked up before the log is checked, so a retry gets its stored verdict even if the
        // lesson's questions have been replaced since.
        if (await practice.FindSubmissionAsync(submissionId, cancellationToken) is { } stored)
            return Repeated(stored, accountId);

        // One submission covers one lesson: entries of lessons a, a, b leave two ids and are
        // refused, and an empty log leaves none.
        var cids = logs.Select(l => l.Cid).Distinct(StringComparer.Ordinal).ToList();
        if (cids.Count != 1)
            return SubmitOutcome.Invalid(logs.Count == 0 ? "the log is empty" : "the log mixes lessons");
        var cid = cids[0];
        if (!await practice.WasIssuedAsync(accountId, cid, cancellationToken))
            return SubmitOutcome.Invalid($"no practice of '{cid}' was issued to this learner");
        // Judged against the whole lesson, reported questions included, so a question reported in
        // the middle of a practice does not spoil its log.
        var (verdict, problem) = PracticeScoring.Judge(logs, await questions.ForCourseAsync(cid, cancellationToken));
        if (verdict is null)
            return SubmitOutcome.Invalid(problem!);
        if (verdict.Score != claimedScore)
            LogScoreDiffers(logger, accountId, claimedScore, verdict.Score);

        var submission = new StoredSubmission
        {
            SubmissionId = submissionId,
            AccountId = accountId,
            Cid = cid,
            Score = verdict.Score,
            Corrects = verdict.Corrects,
            Incorrects = verdict.Incorrects,
        };
        // Only first-try rights earn experience. A question answered wrong and then right adds -3
        // + 1 = -2 to the score and nothing here.
        var experience = verdict.Corrects * LevelModel.XpPerCorrectAnswer;
        // Outcomes without a case here go on to the accepting lines below the switch.
        switch (await practice.RecordAsync(submission, experience, clock.Today, clock.NowMs, cancellationToken))
        {
            // A lesson earns its experience once: a second practice of it (say, one kept offline twice) is refused.
            // Asked only under the learner's lock, after the submission id, so a retry is never taken for one.
            case RecordOutcome.LessonPractised:
                return SubmitOutcome.AlreadyPractised;
            case RecordOutcome.SameIdStored:
                // The same id was stored while we judged it: answer with what was stored.
                var first = await practice.FindSubmissionAsync(submissionId, cancellationToken);
                // Repeated checks the account again, since the id may have been stored by another
                // learner in the meantime.
                return first is null ? SubmitOutcome.Invalid("the submission vanished") : Repeated(first, accountId);
        }

        LogAccepted(logger, accountId, cid, verdict.Score, verdict.Corrects, verdict.Incorrects, experience);
        return SubmitOutcome.Accepted(verdict);
    }

    /// <summary>
    /// Length is tested before the database is asked. A report that is already there gives
    /// AlreadyReported and is not logged again; the log line carries the length of the reason, not
    /// its text.
    /// </summary>
    public async Task<ReportOutcome> ReportAsync(long accountId, string qid, string reason, CancellationToken cancellationToken)
    {
        if (reason.Length > MaxReportLength)
            return ReportOutcome.TooLong;
        if (!await questions.ExistsAsync(qid, cancellationToken))
            return ReportOutcome.UnknownQuestion;
        var added = await practice.AddReportAsync(accountId, qid, reason, clock.NowMs, cancellationToken);
        if (added)
            LogReported(logger, accountId, qid, reason.Length);
        return added ? ReportOutcome.Stored : ReportOutcome.AlreadyReported;
    }

    /// <summary>
    /// The stored verdict is shown only to the account that submitted it; another account using the
    /// same id learns just that it is taken.
    /// </summary>
    private static SubmitOutcome Repeated(StoredSubmission stored, long accountId) =>
        stored.AccountId == accountId
            ? SubmitOutcome.Accepted(new PracticeVerdict(stored.Score, stored.Corrects, stored.Incorrects))
            : SubmitOutcome.OtherAccount;

    [LoggerMessage(Level = LogLevel.Information, Message = "Account {AccountId} practised {Cid}: score {Score}, {Corrects} right at first try, {Incorrects} wrong, {Experience} experience")]
    private static partial void LogAccepted(ILogger logger, long accountId, string cid, int score, int corrects, int incorrects, int experience);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Account {AccountId} claimed score {Claimed}; the log gives {Score}")]
    private static partial void LogScoreDiffers(ILogger logger, long accountId, int claimed, int score);

    [LoggerMessage(Level = LogLevel.Information, Message = "Account {AccountId} reported question {Qid} ({Length} characters)")]
    private static partial void LogReported(ILogger logger, long accountId, string qid, int length);
}

/// <summary>
/// Verdict is filled only by Accepted and Problem only by Invalid; the other two outcomes leave
/// both null and are told apart by their flags.
/// </summary>
internal sealed record SubmitOutcome(PracticeVerdict? Verdict, bool IsOtherAccount, string? Problem, bool IsAlreadyPractised = false)
{
    public static readonly SubmitOutcome OtherAccount = new(null, true, null);

    public static readonly SubmitOutcome AlreadyPractised = new(null, false, null, true);

    public static SubmitOutcome Accepted(PracticeVerdict verdict) => new(verdict, false, null);

    public static SubmitOutcome Invalid(string problem) => new(null, false, problem);
}

internal enum ReportOutcome
{
    Stored,
    AlreadyReported,
    UnknownQuestion,
    TooLong,
}
